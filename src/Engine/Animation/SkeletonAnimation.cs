/*
 * Plays and draws a slotted figure, either in the world or inside a canvas. SkeletonAnimation and
 * SkeletonGraphic both forward their settings to a FigureCore, which holds the skeleton and the
 * animation state. Awake applies the initial skin and starting animation, Tick advances time and
 * poses the skeleton, and drawing enumerates DrawItems for placed, tinted sprites. The components
 * differ in that last step: one multiplies in the object's world matrix, the other scales to
 * canvas units and builds triangles.
 */
using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine;

/// <summary>The figure state both figure components share: data, skeleton, animation state and the pose of each slot.</summary>
internal sealed class FigureCore
{
    public FigureCore(Component owner)
    {
        Owner = owner;
        Skeleton = new Skeleton(null);
        State = new AnimationState(this);
    }

    public Component Owner { get; }
    public SkeletonData? Data { get; private set; }
    public string? DataName { get; private set; }
    public Skeleton Skeleton { get; private set; }
    /// <summary>
    /// Created once and kept when the data changes, whereas Skeleton is replaced; SetData clears no
    /// tracks.
    /// </summary>
    public AnimationState State { get; }
    public string? InitialSkinName { get; set; }
    public string? StartingAnimation { get; set; }
    public bool StartingLoop { get; set; } = true;
    public float TimeScale { get; set; } = 1f;
    public bool UnscaledTime { get; set; }
    private bool _initialized;

    public void SetDataName(string? name)
    {
        // The name is stored even when the lookup fails, in which case the figure ends up without
        // data. Calling SetData directly leaves DataName as it was.
        DataName = name;
        var d = string.IsNullOrEmpty(name) ? null : SkeletonData.Find(name);
        if (d == null && !string.IsNullOrEmpty(name)) Log.Warning($"[Skeleton] No figure named '{name}'");
        SetData(d);
    }

    public void SetData(SkeletonData? data)
    {
        Data = data;
        // A fresh skeleton drops the previous skin, tints and flip, and a reference taken from
        // Skeleton earlier now points at one that is no longer drawn. Only InitialSkinName is
        // applied again.
        Skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(InitialSkinName)) Skeleton.SetSkin(InitialSkinName);
        Skeleton.SetToSetupPose();
    }

    public string? AnimationName
    {
        get => State.GetCurrent(0)?.AnimationName;
        set
        {
            if (string.IsNullOrEmpty(value)) { State.ClearTrack(0); return; }
            // Assigning the name already on track 0 returns early, so it neither restarts the
            // animation nor picks up a changed StartingLoop.
            if (State.GetCurrent(0)?.AnimationName == value) return;
            State.SetAnimation(0, value, StartingLoop);
        }
    }

    public void Awake()
    {
        if (_initialized) return;
        _initialized = true;
        // Needed when InitialSkinName was set after the data, since SetData applies the value it
        // finds at that moment. The name check skips a skin already in place.
        if (!string.IsNullOrEmpty(InitialSkinName) && Skeleton.SkinName != InitialSkinName) Skeleton.SetSkin(InitialSkinName);
        if (!string.IsNullOrEmpty(StartingAnimation)) State.SetAnimation(0, StartingAnimation, StartingLoop);
    }

    public void Tick()
    {
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * TimeScale;
        // Time advances before the pose is applied, so drawing shows this tick's pose. Data is not
        // checked, so tracks are updated without a figure too. With TimeScale 0.5 a 0.02 s frame
        // counts as 0.01 s.
        State.Update(dt);
        State.Apply(Skeleton);
    }

    /// <summary>Each drawn attachment: its sprite, its placement in the figure's own space, its colour and size.</summary>
    public IEnumerable<(Sprite sprite, Matrix4x4 local, Color color, Vector2? size)> DrawItems()
    {
        if (Data == null) yield break;
        var sk = Skeleton;
        // System.Numerics transforms row vectors, so the left factor acts first: scale, then
        // rotate, then move. A negative ScaleX therefore mirrors about the figure's origin before
        // RootOffset shifts it.
        var root = Matrix4x4.CreateScale(sk.RootScale.X * sk.ScaleX, sk.RootScale.Y * sk.ScaleY, 1f) *
                   Matrix4x4.CreateRotationZ(sk.RootRotation * MathF.PI / 180f) *
                   Matrix4x4.CreateTranslation(sk.RootOffset.X, sk.RootOffset.Y, 0f);
        var figureColor = sk.Color * sk.RootColor;
        foreach (var slot in sk.Slots)
        {
            if (slot.AttachmentName == null || !slot.AnimVisible) continue;
            // Looked up by name on each enumeration, so a skin change shows at the next draw. A
            // name found in neither the current nor the default skin is skipped, as is an
            // attachment without a sprite.
            var att = sk.GetAttachment(slot.Name, slot.AttachmentName);
            if (att?.Sprite == null) continue;
            var sd = slot.Data;
            // The animated pose sits on top of the set-up placement: scales multiply while
            // rotations and offsets add, so a set-up 30 degrees with an animated 15 gives 45.
            var slotM = Matrix4x4.CreateScale(sd.Scale.X * slot.AnimScale.X, sd.Scale.Y * slot.AnimScale.Y, 1f) *
                        Matrix4x4.CreateRotationZ((sd.Rotation + slot.AnimRotation) * MathF.PI / 180f) *
                        Matrix4x4.CreateTranslation(sd.Offset.X + slot.AnimOffset.X, sd.Offset.Y + slot.AnimOffset.Y, 0f);
            var attM = Matrix4x4.CreateScale(att.Scale.X, att.Scale.Y, 1f) *
                       Matrix4x4.CreateRotationZ(att.Rotation * MathF.PI / 180f) *
                       Matrix4x4.CreateTranslation(att.Offset.X, att.Offset.Y, 0f);
            // A point goes through attachment, slot, then root. With attachment offset x 1, slot
            // scale 2 and offset x 3, and ScaleX -1, the attachment's origin lands at 1 * 2 + 3 =
            // 5, then at -5.
            yield return (att.Sprite, attM * slotM * root, figureColor * slot.Color * slot.AnimColor * att.Color, att.Size);
        }
    }
}

/// <summary>
/// A figure in the world drawn from a registered <see cref="Engine.SkeletonData"/>: skins, slots with attachments, and
/// animations played by <see cref="AnimationState"/>. It advances in the animation phase (scaled time unless
/// <see cref="UnscaledTime"/>). Without data it draws nothing, but its animations still take time and complete.
/// </summary>
public class SkeletonAnimation : Renderer
{
    private readonly FigureCore _core;

    public SkeletonAnimation() { _core = new FigureCore(this); }

    internal FigureCore Core => _core;
    public Skeleton Skeleton => _core.Skeleton;
    public AnimationState AnimationState => _core.State;
    /// <summary>The figure by registered name; an unknown name logs a warning.</summary>
    public string? SkeletonDataName { get => _core.DataName; set => _core.SetDataName(value); }
    public SkeletonData? SkeletonData { get => _core.Data; set => _core.SetData(value); }
    public bool HasSkeleton => _core.Data != null;
    public string? InitialSkinName { get => _core.InitialSkinName; set => _core.InitialSkinName = value; }
    /// <summary>Played on track 0 when the component wakes, if set.</summary>
    public string? StartingAnimation { get => _core.StartingAnimation; set => _core.StartingAnimation = value; }
    public bool StartingLoop { get => _core.StartingLoop; set => _core.StartingLoop = value; }
    /// <summary>The animation on track 0; setting it plays that animation there (looping by <see cref="StartingLoop"/>) unless it already plays.</summary>
    public string? AnimationName { get => _core.AnimationName; set => _core.AnimationName = value; }
    public float TimeScale { get => _core.TimeScale; set => _core.TimeScale = value; }
    public bool UnscaledTime { get => _core.UnscaledTime; set => _core.UnscaledTime = value; }

    protected internal override void Awake() => _core.Awake();
    protected internal override void OnEnable() => AnimationSystem.Register(this);
    protected internal override void OnDisable() => AnimationSystem.Unregister(this);

    internal void Tick() => _core.Tick();

    public override void Emit(DrawList list, Camera camera)
    {
        var world = Transform.LocalToWorld;
        foreach (var (sprite, local, color, size) in _core.DrawItems())
            SpriteRenderer.EmitSprite(list, camera, sprite, local * world, color, size: size);
    }
}

/// <summary>
/// The same figure drawn inside an interface canvas, in its element's rect: one world unit of the figure is
/// <see cref="UnitsPerFigureUnit"/> canvas units. Tinted by <see cref="Graphic.Color"/> and the canvas groups above it.
/// </summary>
public class SkeletonGraphic : Graphic
{
    private readonly FigureCore _core;

    public SkeletonGraphic()
    {
        _core = new FigureCore(this);
        RaycastTarget = false;
    }

    internal FigureCore Core => _core;
    public Skeleton Skeleton => _core.Skeleton;
    public AnimationState AnimationState => _core.State;
    public string? SkeletonDataName { get => _core.DataName; set => _core.SetDataName(value); }
    public SkeletonData? SkeletonData { get => _core.Data; set => _core.SetData(value); }
    public bool HasSkeleton => _core.Data != null;
    public string? InitialSkinName { get => _core.InitialSkinName; set => _core.InitialSkinName = value; }
    public string? StartingAnimation { get => _core.StartingAnimation; set => _core.StartingAnimation = value; }
    public bool StartingLoop { get => _core.StartingLoop; set => _core.StartingLoop = value; }
    public string? AnimationName { get => _core.AnimationName; set => _core.AnimationName = value; }
    public float TimeScale { get => _core.TimeScale; set => _core.TimeScale = value; }
    public bool UnscaledTime { get => _core.UnscaledTime; set => _core.UnscaledTime = value; }
    /// <summary>Canvas units per world unit of the figure (sprites keep the size an image of them would have).</summary>
    public float UnitsPerFigureUnit { get; set; } = Image.ReferencePixelsPerUnit;

    protected internal override void Awake() => _core.Awake();
    protected internal override void OnEnable() => AnimationSystem.Register(this);
    protected internal override void OnDisable() => AnimationSystem.Unregister(this);

    internal void Tick() => _core.Tick();

    protected internal override void OnPopulate(GraphicContext context)
    {
        var scale = Matrix4x4.CreateScale(UnitsPerFigureUnit, UnitsPerFigureUnit, 1f);
        // Both arrays are refilled for each item, so AddTriangles has to be done with them by the
        // time it returns.
        var points = new Vector2[6];
        var uvs = new Vector2[6];
        foreach (var (sprite, local, color, size) in _core.DrawItems())
        {
            // Scaling last enlarges offsets along with the picture: at 100 units per figure unit,
            // an offset of 0.5 becomes 50.
            var m = local * scale;
            var s = size ?? sprite.Size;
            // The pivot is a fraction of the size and lands on the local origin: pivot 0.5 with
            // width 2 gives x from -1 to 1.
            float x0 = -sprite.Pivot.X * s.X, y0 = -sprite.Pivot.Y * s.Y, x1 = x0 + s.X, y1 = y0 + s.Y;
            Vector2 P(float x, float y) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
            var tex = sprite.Texture;
            // Texel positions become fractions of the texture: X 64 and Width 32 in a 256-wide
            // texture give U from 0.25 to 0.375.
            var uvMin = new Vector2(sprite.X / (float)tex.Width, sprite.Y / (float)tex.Height);
            var uvMax = new Vector2((sprite.X + sprite.Width) / (float)tex.Width, (sprite.Y + sprite.Height) / (float)tex.Height);
            Vector2 tl = P(x0, y1), tr = P(x1, y1), br = P(x1, y0), bl = P(x0, y0);
            // Two triangles, tl-tr-br and tl-br-bl, share a diagonal, and each uvs entry must
            // match the point at the same index. The top corners take uvMin.Y because V grows
            // downwards in the texture while y grows upwards in the figure.
            points[0] = tl; points[1] = tr; points[2] = br; points[3] = tl; points[4] = br; points[5] = bl;
            uvs[0] = uvMin; uvs[1] = new Vector2(uvMax.X, uvMin.Y); uvs[2] = uvMax; uvs[3] = uvMin; uvs[4] = uvMax; uvs[5] = new Vector2(uvMin.X, uvMax.Y);
            context.AddTriangles(tex, points, uvs, Color * color);
        }
    }
}
