using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>A picture a slot can show, placed relative to its slot.</summary>
public sealed class AttachmentData
{
    public AttachmentData(Sprite? sprite) { Sprite = sprite; }
    public Sprite? Sprite { get; }
    public Vector2 Offset { get; init; }
    public float Rotation { get; init; }
    public Vector2 Scale { get; init; } = Vector2.One;
    /// <summary>When set, the sprite is stretched to this size in world units.</summary>
    public Vector2? Size { get; init; }
    public Color Color { get; init; } = Color.White;
}

/// <summary>A drawing layer of a figure, in draw order, with its set-up placement and attachment.</summary>
public sealed class SlotData
{
    public SlotData(string name, string? attachment = null)
    {
        Name = name;
        Attachment = attachment;
    }

    public string Name { get; }
    /// <summary>The attachment shown in the set-up pose (null: none).</summary>
    public string? Attachment { get; }
    public Vector2 Offset { get; init; }
    public float Rotation { get; init; }
    public Vector2 Scale { get; init; } = Vector2.One;
    public Color Color { get; init; } = Color.White;
}

/// <summary>A named set of attachments per slot (a look of the figure, such as a block colour).</summary>
public sealed class SkinData
{
    private readonly Dictionary<(string slot, string attachment), AttachmentData> _attachments = new();

    public SkinData(string name) { Name = name; }

    public string Name { get; }

    public SkinData Add(string slot, string attachment, AttachmentData data)
    {
        _attachments[(slot, attachment)] = data;
        return this;
    }

    public SkinData Add(string slot, string attachment, Sprite? sprite) => Add(slot, attachment, new AttachmentData(sprite));

    public AttachmentData? Find(string slot, string attachment) =>
        _attachments.TryGetValue((slot, attachment), out var a) ? a : null;

    public bool Has(string slot, string attachment) => _attachments.ContainsKey((slot, attachment));
}

/// <summary>
/// The authored form of a figure: slots, skins and animation clips. Figures are registered by name and shared by every
/// <see cref="SkeletonAnimation"/> that uses them. The skin named "default" holds attachments every skin shares.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";
    /// <summary>The one slot (and attachment) of figures made by <see cref="CreateSimple"/>.</summary>
    public const string BodySlot = "body";

    private static readonly Dictionary<string, SkeletonData> _registry = new(StringComparer.Ordinal);

    private readonly List<SlotData> _slots = new();
    private readonly Dictionary<string, SkinData> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyDictionary<string, SkinData> Skins => _skins;
    public IReadOnlyDictionary<string, AnimationClip> Animations => _animations;

    public SkeletonData AddSlot(SlotData slot)
    {
        _slots.Add(slot);
        return this;
    }

    public SkeletonData AddSkin(SkinData skin)
    {
        _skins[skin.Name] = skin;
        return this;
    }

    public SkeletonData AddAnimation(AnimationClip clip)
    {
        _animations[clip.Name] = clip;
        return this;
    }

    /// <summary>Adds an animation that only takes time (and may carry events), for figures whose motion is not drawn.</summary>
    public SkeletonData AddAnimation(string name, float duration, params (float time, string name)[] events)
    {
        var clip = new AnimationClip(name, duration);
        foreach (var e in events) clip.WithEvent(e.time, e.name);
        return AddAnimation(clip);
    }

    public SlotData? FindSlot(string name) => _slots.FirstOrDefault(s => s.Name == name);
    public SkinData? FindSkin(string name) => _skins.TryGetValue(name, out var s) ? s : null;
    public AnimationClip? FindAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;

    /// <summary>A figure of one slot whose skins are whole pictures (a sprite per skin name).</summary>
    public static SkeletonData CreateSimple(string name, IEnumerable<(string skin, Sprite? sprite)> skins)
    {
        var data = new SkeletonData(name).AddSlot(new SlotData(BodySlot, BodySlot));
        foreach (var (skin, sprite) in skins) data.AddSkin(new SkinData(skin).Add(BodySlot, BodySlot, sprite));
        return data;
    }

    // ---- registry (kept across loop resets, like templates) ----

    public static void Register(SkeletonData data) => _registry[data.Name] = data;
    public static bool Unregister(string name) => _registry.Remove(name);
    public static SkeletonData? Find(string name) => _registry.TryGetValue(name, out var d) ? d : null;
    public static IEnumerable<string> RegisteredNames => _registry.Keys;
}
