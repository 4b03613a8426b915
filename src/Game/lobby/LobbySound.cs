using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>Plays a named interface or world sound through the game's sound manager when there is one.</summary>
public static class LobbySound
{
    public static void Play(string name)
    {
        if (string.IsNullOrEmpty(name) || name == "none") return;
        if (SoundManager.InstanceOrNull is { } sm) sm.PlaySound(name);
        else Audio.PlaySound(name, 1f);
    }

    public static void Stop(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Audio.StopSound(name);
    }
}
