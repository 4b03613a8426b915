using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Settings of a menu's slide-in: its length and easing.</summary>
public sealed class LobbyMenuEnterSetting
{
    public float Duration = 0.45f;
    public Ease Ease = Ease.OutBack;
}
