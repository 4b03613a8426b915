namespace Brindlemoor;

/// <summary>The block registry: every block on the board by id.</summary>
public sealed partial class BoardState
{
    // In the order the board walks them.
    private readonly OrderedDictionary<int, GameManager.BlockInfo> _blocks = new(256);

    // The blocks by id for the look-ups of every frame. Ids only grow, so the array is a ring of fixed size (slot =
    // id mod size): a block whose slot is held by an older block still alive is found in _blocks instead (rare, and
    // counted, so a miss in the ring is sure while none is).
    private const int BlockRingSize = 1024;
    private readonly GameManager.BlockInfo[] _blockById = new GameManager.BlockInfo[BlockRingSize];
    private readonly int[] _blockRingOwner = NewRing();
    private int _blocksOutsideRing;

    // The controllers of the registered blocks in no particular order, and where each id stands in it.
    private Block?[] _blockList = new Block?[256];
    private int[] _blockListIds = new int[256];
    private int _blockListCount;
    private readonly Dictionary<int, int> _blockListSlot = new(256);

    private static int[] NewRing()
    {
        var owners = new int[BlockRingSize];
        Array.Fill(owners, -1);
        return owners;
    }

    public OrderedView<int, GameManager.BlockInfo> Blocks => new(_blocks);

    /// <summary>Registered blocks, for walks in no particular order over <see cref="BlockInList"/>.</summary>
    public int BlockListCount => _blockListCount;
    public Block? BlockInList(int i) => _blockList[i];

    public void StoreBlock(int id, GameManager.BlockInfo info)
    {
        RegistryChanging(id, info);
        if (_blocks.TryGetValue(id, out var old) && old.Controller != info.Controller) RegistryChanging(id, old);
        bool wasStored = _blocks.ContainsKey(id);
        _blocks[id] = info;
        if (_blockListSlot.TryGetValue(id, out int slot)) _blockList[slot] = info.Controller;
        else
        {
            if (_blockListCount == _blockList.Length)
            {
                Array.Resize(ref _blockList, _blockList.Length * 2);
                Array.Resize(ref _blockListIds, _blockList.Length);
            }
            _blockListSlot[id] = _blockListCount;
            _blockListIds[_blockListCount] = id;
            _blockList[_blockListCount++] = info.Controller;
        }
        if (id < 0) return;
        int ring = id & (BlockRingSize - 1);
        bool inRing = _blockRingOwner[ring] == id;
        if (inRing || _blockRingOwner[ring] < 0)
        {
            if (wasStored && !inRing) _blocksOutsideRing--; // its slot came free: it moves into the ring
            _blockRingOwner[ring] = id;
            _blockById[ring] = info;
        }
        else if (!wasStored) _blocksOutsideRing++;
    }

    public void DropBlock(int id)
    {
        if (_blocks.TryGetValue(id, out var old)) RegistryChanging(id, old);
        bool wasStored = _blocks.Remove(id);
        if (_blockListSlot.Remove(id, out int slot))
        {
            // The last entry takes the freed place.
            int last = --_blockListCount;
            if (slot != last)
            {
                _blockList[slot] = _blockList[last];
                _blockListIds[slot] = _blockListIds[last];
                _blockListSlot[_blockListIds[slot]] = slot;
            }
            _blockList[last] = null;
        }
        if (id < 0 || !wasStored) return;
        int ring = id & (BlockRingSize - 1);
        if (_blockRingOwner[ring] == id)
        {
            _blockRingOwner[ring] = -1;
            _blockById[ring] = default;
        }
        else _blocksOutsideRing--;
    }

    // A poll reads a block through the look-up (the cell holding its id) and then the block itself (its cell).
    private void RegistryChanging(int id, GameManager.BlockInfo info)
    {
        if (_cellOfBlock.TryGetValue(id, out var at)) Version.Changing(at);
        if (info.Controller != null) Version.Changing(info.Controller.Coord);
    }

    public bool TryGetBlock(int id, out GameManager.BlockInfo info)
    {
        if (id >= 0)
        {
            int ring = id & (BlockRingSize - 1);
            if (_blockRingOwner[ring] == id)
            {
                info = _blockById[ring];
                return true;
            }
            if (_blocksOutsideRing == 0)
            {
                info = default;
                return false;
            }
        }
        return _blocks.TryGetValue(id, out info);
    }
}
