using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>A slot of a live figure: what it shows, its tint, and the pose the current animations give it.</summary>
public sealed class Slot
{
    internal Slot(SlotData data)
    {
        Data = data;
        AttachmentName = data.Attachment;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public string Name => Data.Name;
    /// <summary>The attachment shown (null: nothing).</summary>
    public string? AttachmentName { get; internal set; }
    public Color Color { get; set; }

    // pose from the animations of this frame, on top of the set-up placement
    public Vector2 AnimOffset { get; internal set; }
    public float AnimRotation { get; internal set; }
    public Vector2 AnimScale { get; internal set; } = Vector2.One;
    public Color AnimColor { get; internal set; } = Color.White;
    public bool AnimVisible { get; internal set; } = true;

    internal void ClearPose()
    {
        AnimOffset = Vector2.Zero;
        AnimRotation = 0f;
        AnimScale = Vector2.One;
        AnimColor = Color.White;
        AnimVisible = true;
    }
}

/// <summary>The live state of a figure: its skin, slots, tint and flip. Safe to use without data (then it shows nothing).</summary>
public sealed class Skeleton
{
    private readonly List<Slot> _slots = new();

    internal Skeleton(SkeletonData? data)
    {
        Data = data;
        if (data != null)
            foreach (var s in data.Slots) _slots.Add(new Slot(s));
    }

    public SkeletonData? Data { get; }
    public IReadOnlyList<Slot> Slots => _slots;
    public SkinData? Skin { get; private set; }
    public string? SkinName => Skin?.Name;

    /// <summary>Tint of the whole figure.</summary>
    public Color Color { get; set; } = Color.White;
    public float R { get => Color.R; set => Color = Color with { R = value }; }
    public float G { get => Color.G; set => Color = Color with { G = value }; }
    public float B { get => Color.B; set => Color = Color with { B = value }; }
    public float A { get => Color.A; set => Color = Color with { A = value }; }
    /// <summary>Horizontal scale of the drawing (-1 mirrors it).</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    // pose of the whole figure from this frame's animations
    public Vector2 RootOffset { get; internal set; }
    public float RootRotation { get; internal set; }
    public Vector2 RootScale { get; internal set; } = Vector2.One;
    public Color RootColor { get; internal set; } = Color.White;

    /// <summary>Switches to the skin of that name; an unknown name logs a warning and keeps the current skin.</summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName)) { Skin = null; return true; }
        var skin = Data?.FindSkin(skinName);
        if (skin == null)
        {
            Log.Warning($"[Skeleton] Skin '{skinName}' not found in '{Data?.Name ?? "(no data)"}'");
            return false;
        }
        Skin = skin;
        return true;
    }

    /// <summary>Slots back to their set-up attachments and tints.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots)
        {
            s.AttachmentName = s.Data.Attachment;
            s.Color = s.Data.Color;
        }
    }

    /// <summary>Placement back to the set-up pose (until animations pose it again).</summary>
    public void SetBonesToSetupPose()
    {
        foreach (var s in _slots) s.ClearPose();
        RootOffset = Vector2.Zero;
        RootRotation = 0f;
        RootScale = Vector2.One;
        RootColor = Color.White;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public Slot? FindSlot(string name) => _slots.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Shows <paramref name="attachmentName"/> in the slot (null clears it). An unknown slot or an attachment that neither
    /// the skin nor the default skin has logs a warning and changes nothing.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            Log.Warning($"[Skeleton] Slot '{slotName}' not found in '{Data?.Name ?? "(no data)"}'");
            return false;
        }
        if (attachmentName != null && GetAttachment(slotName, attachmentName) == null)
        {
            Log.Warning($"[Skeleton] Attachment '{attachmentName}' not found for slot '{slotName}' in '{Data?.Name}'");
            return false;
        }
        slot.AttachmentName = attachmentName;
        return true;
    }

    /// <summary>The attachment of that name for a slot: from the current skin, else from the default skin.</summary>
    public AttachmentData? GetAttachment(string slotName, string attachmentName) =>
        Skin?.Find(slotName, attachmentName) ?? Data?.FindSkin(SkeletonData.DefaultSkinName)?.Find(slotName, attachmentName);
}
