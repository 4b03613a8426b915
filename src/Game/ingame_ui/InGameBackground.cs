/*
 * Scales the backdrop to the board and darkens it while a hammer is being cast. Awake records the
 * undimmed colours, OnSelected sets the scale and starts listening, and each item-state event then
 * picks a fade. FadeProcess steps the tint, and SetTint lays it over the recorded colours of the
 * sprite and its painted fills.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>The board's backdrop: scaled with the board camera, dimmed while a hammer is armed.</summary>
public class InGameBackground : Component
{
    public const float FadeInDuration = 0.25f, FadeOutDuration = 0.05f;
    public static readonly Color FadeInColor = new(0.15f, 0.15f, 0.15f, 1f);

    private SpriteRenderer? _renderer;
    private Vector3? _defaultScale;
    private Color _baseColor = Color.White;
    private readonly List<(BackdropFill Fill, Color Base)> _fills = new();
    private Routine? _fade;
    private bool _listening;

    /// <summary>The tint laid over the backdrop's own colour: white, or dimmed.</summary>
    public Color Tint { get; private set; } = Color.White;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer != null) _baseColor = _renderer.Color;
        // Whichever of Awake and OnSelected comes first records the scale, before any ratio is
        // applied.
        _defaultScale ??= Transform.LocalScale;
        // A painted view behind the board dims with it.
        foreach (var child in GameObject.Children)
            if (child.GetComponent<BackdropFill>() is { } fill) _fills.Add((fill, fill.Color));
    }

    public void OnSelected(float scaleRatio)
    {
        _defaultScale ??= Transform.LocalScale;
        // Scales from the recorded size, so repeated calls don't build up: 1.2 and then 1.1 ends
        // at 1.1, not 1.32.
        Transform.LocalScale = _defaultScale.Value * scaleRatio;
        // One subscription is enough however often the backdrop is selected.
        if (_listening) return;
        _listening = true;
        EventManager.InstanceOrNull?.AddListener<EvntInGameActiveItemState>(OnEvent);
    }

    protected override void OnDestroy() => EventManager.InstanceOrNull?.RemoveListener<EvntInGameActiveItemState>(OnEvent);

    public void OnEvent(EvntInGameActiveItemState e)
    {
        // Two fades at once would both write the tint, so the older one is stopped first. States
        // not named below stop it too and leave the tint where it stood.
        if (_fade != null) StopRoutine(_fade);
        _fade = null;
        if (e.State == ActiveItemState.Casting) _fade = StartRoutine(FadeProcess(Color.White, FadeInColor, FadeInDuration));
        else if (e.State is ActiveItemState.Hit or ActiveItemState.Cancel) _fade = StartRoutine(FadeProcess(FadeInColor, Color.White, FadeOutDuration));
    }

    private IEnumerator<object?> FadeProcess(Color from, Color to, float duration)
    {
        if (_renderer == null && _fills.Count == 0) yield break;
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            // Halfway through the 0.25 s dimming each colour channel of the tint is 0.575, midway
            // between 1 and 0.15.
            SetTint(Color.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f)));
            yield return null;
        }
        // Lands on the exact end colour, even when the duration is zero and the loop never runs.
        SetTint(to);
    }

    private void SetTint(Color tint)
    {
        Tint = tint;
        // Multiplies the recorded colour, not the current one, so tints don't pile up and white
        // restores the old look.
        if (_renderer != null) _renderer.Color = _baseColor * tint;
        foreach (var (fill, baseColor) in _fills) fill.Color = baseColor * tint;
    }
}
