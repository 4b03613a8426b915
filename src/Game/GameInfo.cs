namespace Brindlemoor;

/// <summary>Facts about the game build.</summary>
public static class GameInfo
{
    public const string Title = "Brindlemoor";
}
