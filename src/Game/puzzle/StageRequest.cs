namespace Brindlemoor;

/// <summary>What stage the in-game scene plays and how.</summary>
public sealed class StageRequest
{
    /// <summary>What the next stage to start plays; the controller (or a developer tool) sets it before the scene starts.</summary>
    public static StageRequest? Pending { get; set; }

    public int StageNumber = 1;
    /// <summary>Overrides the stage's design record.</summary>
    public StageSettings? Settings;
    /// <summary>Builds the board from this layout instead of the stage's map.</summary>
    public BoardLayout? Layout;
    /// <summary>The stage's map already read (so the board does not read its files again).</summary>
    public PreparedStageMap? Map;
    /// <summary>Loads and enters the stage on its own (no controller drives it).</summary>
    public bool AutoStart = true;
    /// <summary>The board plays itself (demonstrations).</summary>
    public bool AutoPlay;
    /// <summary>Shows a plain line of moves and goals (the developer's stage view).</summary>
    public bool ShowDevHud;

    /// <summary>The developer's stage view: the board runs with no controller, no purse and no lobby behind it.</summary>
    public bool IsDevView => ShowDevHud && CoreManager.InstanceOrNull == null;
    /// <summary>Play starts without the start banner's 4.5 s (a training agent reads no banner).</summary>
    public bool SkipStartBanner;
}
