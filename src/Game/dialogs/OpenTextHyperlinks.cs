using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Makes the web links of a rich-text label work: a tap on a link asks the player, as every link that leaves
/// the game does, and a yes opens it in the system browser. Only https links are offered.
/// </summary>
public sealed class OpenTextHyperlinks : Component, IPointerClickHandler
{
    private Text? _txtMessage;

    /// <summary>The last link offered to the player (empty when none).</summary>
    public string LastOffered { get; private set; } = "";

    protected override void Awake() => _txtMessage = GetComponent<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = _txtMessage?.FindLink(eventData.Position);
        if (link != null) Open(link);
    }

    public static bool IsSafeLink(string link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Asks the player whether to open <paramref name="link"/>; false when it is refused outright.</summary>
    public bool Open(string link)
    {
        if (!IsSafeLink(link)) { Log.Warning("[Link] A text's link that is not an https address; not offered"); return false; }
        LastOffered = link;
        return LinkConfirmation.Ask(link);
    }
}
