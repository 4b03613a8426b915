using Brindlemoor.Common;

namespace Brindlemoor;

// Matching: the board's faces of MatchSearch (groups and shapes) and MatchResolver (the shapes taken).
public partial class GameManager
{
    /// <summary>Every shape processed in this stage, by cluster id.</summary>
    public IReadOnlyDictionary<int, ClusterHistoryInfo> ClusterHistory => _resolver.History;

    /// <summary>Searches the group at a cell and takes the shapes in it; true when there was one.</summary>
    public bool ProcessCluster(Point coord, ClusteringSourceType sourceType)
    {
        if (!_search.FindCompletedClustersOnBoard(coord, sourceType)) return false;
        return _resolver.ProcessCompletedClusters(sourceType);
    }

    public bool FindCompletedClustersOnBoard(Point coord, ClusteringSourceType sourceType) => _search.FindCompletedClustersOnBoard(coord, sourceType);
    public bool GetClusterHistory(int clusterId, out ClusterHistoryInfo? info) => _resolver.GetClusterHistory(clusterId, out info);
    public int ScanSwaps(List<(Point From, Point To)>? found = null) => _search.ScanSwaps(found);

    /// <summary>Number of de-matching passes the last load needed.</summary>
    public int ArrangePasses => _search.ArrangePasses;
    public IEnumerator<object?> ArrangeBoardStateProcess() => _search.ArrangeBoardStateProcess();

    public static bool IsSpecialBlock(BlockType t) => t is BlockType.SpecialDocMaker or BlockType.SpecialDocument or BlockType.SpecialOffWork;
    public static bool IsBombBlock(BlockType t) => (int)t >= 1 && (int)t <= 5;
}
