namespace Brindlemoor;

/// <summary>A block that slides in from a spawn hole, drawn cut at the hole's cell (see <see cref="BlockEntryClip"/>).</summary>
public partial class Block
{
    private readonly BlockEntryClip _entry = new();

    /// <summary>True while the block's pictures are cut at its spawn cell's edge.</summary>
    public bool IsEntering => _entry.IsActive;

    /// <summary>Starts cutting the block's pictures at the edge of <paramref name="hole"/>'s cell.</summary>
    public void BeginEntryFrom(Hole hole)
    {
        _entry.Begin(GameObject, hole);
        SetLateUpdateDormant(false);
    }

    protected override void LateUpdate()
    {
        if (_entry.IsActive && _entry.IsOverAt(Transform.Position, State == StateType.Idle)) EndEntry();
    }

    private void EndEntry()
    {
        if (!_entry.IsActive) return;
        _entry.End();
        SetLateUpdateDormant(true); // LateUpdate has nothing to do outside an entry
    }
}
