using System.Globalization;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>One page of the rescue center's album: its frames show consecutive completed event games.</summary>
public sealed class EventAnimalResultPanel : Component
{
    private EventAnimalResultEntry[]? _entries;

    public IReadOnlyList<EventAnimalResultEntry> Entries => _entries ??= GameObject.GetComponentsInChildren<EventAnimalResultEntry>(includeInactive: true);

    /// <summary>Frame i shows result <paramref name="start"/> + i.</summary>
    public void UpdateEntries(int start)
    {
        for (int i = 0; i < Entries.Count; i++) Entries[i].UpdateInformation(start + i);
    }
}

/// <summary>A frame of the album: the photo of a completed event game's animal and the day it was completed.</summary>
public sealed class EventAnimalResultEntry : Component
{
    public GameObject? Photo;
    public Image? ImgPhoto;
    public Text? TxtDate;

    public bool IsPhotoShown => Photo?.ActiveSelf ?? false;

    public void UpdateInformation(int index)
    {
        var core = CoreManager.InstanceOrNull;
        EventGameResultInfo info = default;
        bool exists = core != null && core.GetEventGameResultInfo(index, out info);
        Photo.Show(exists);
        if (!exists) return;
        TxtDate.Set(info.CompleteDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        if (ImgPhoto != null)
            ImgPhoto.Sprite = ResourceManager.InstanceOrNull?.GetEventAnimalIcon(info.RewardKey ?? "")
                ?? AppUi.Sprite(Art.ArtPaths.EventAnimalIcons, info.RewardKey ?? "");
    }
}
