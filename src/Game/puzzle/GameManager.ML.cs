namespace Brindlemoor;

/// <summary>The board's side of the training agent, reached through <see cref="ML"/>; the observation's values
/// and the faces the design names stay here.</summary>
public partial class GameManager
{
    /// <summary>Observation values from here on are not normal colours.</summary>
    public const int ML_NOT_NORMAL_START_INDEX = 7;
    /// <summary>The observation value of a cell with nothing on it.</summary>
    public const int ML_EMPTY_INDEX = 6;
    private const int _kMLBlockTypeSize = 8;
    /// <summary>The value of a frame position that is no cell of the board: every one-hot entry of it is 0.</summary>
    public const int ML_OFF_BOARD_INDEX = _kMLBlockTypeSize;

    /// <summary>The board as the training agent sees and plays it.</summary>
    public MLBoard ML { get; }

    /// <summary>The developer's stage view: the board runs with no controller, no purse and no lobby behind it.</summary>
    public bool IsDevView => _request.ShowDevHud && CoreManager.InstanceOrNull == null;

    public int ML_MLAgentUseBlockTypeSize() => _kMLBlockTypeSize;
    /// <summary>7 for every piece kind below 20, 6 above (no kind reaches 20).</summary>
    public static int ML_GetBLockIndexForML(int blockType) => ML_NOT_NORMAL_START_INDEX - (blockType >= 20 ? 1 : 0);
    public void ML_EndFindRecommend() { }
}
