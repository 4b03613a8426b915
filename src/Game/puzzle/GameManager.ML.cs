namespace Brindlemoor;

/// <summary>The board's side of the training agent, reached through <see cref="ML"/>; the observation's values
/// and the faces the design names stay here.</summary>
public partial class GameManager
{
    /// <summary>Observation values from here on are not normal colours.</summary>
    public const int ML_NOT_NORMAL_START_INDEX = 7;

    /// <summary>The board as the training agent sees and plays it.</summary>
    public MLBoard ML { get; }

    public int ML_MLAgentUseBlockTypeSize() => MLBoard.BlockTypeSize;
    /// <summary>7 for every piece kind below 20, 6 above (no kind reaches 20).</summary>
    public static int ML_GetBLockIndexForML(int blockType) => ML_NOT_NORMAL_START_INDEX - (blockType >= 20 ? 1 : 0);
    public void ML_EndFindRecommend() { }
}
