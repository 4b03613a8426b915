using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Opens the web links of a rich-text label when they are tapped; only https links are opened.</summary>
public sealed class OpenTextHyperlinks : Component, IPointerClickHandler
{
    private Text? _txtMessage;

    /// <summary>The last link opened (empty when none).</summary>
    public string LastOpened { get; private set; } = "";

    protected override void Awake() => _txtMessage = GetComponent<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = _txtMessage?.FindLink(eventData.Position);
        if (link != null) Open(link);
    }

    public static bool IsSafeLink(string link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string link)
    {
        if (!IsSafeLink(link)) { Log.Warning($"[Link] Refused to open '{link}'"); return false; }
        LastOpened = link;
        return Device.OpenUrl(link);
    }
}
