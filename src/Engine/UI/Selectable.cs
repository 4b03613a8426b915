namespace Brindlemoor.Engine.UI;

/// <summary>Tints of a widget's target graphic by state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled, float ColorMultiplier = 1f)
{
    public static ColorBlock Default => new(Color.White, new Color(0.78f, 0.78f, 0.78f, 1f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState { Normal, Pressed, Disabled }

/// <summary>
/// Base of widgets the pointer works: an interactable flag (also switched off by a canvas group above),
/// and the state tint of a target graphic (by default the graphic on the same object).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _targetSet;
    private bool _held;

    public override int UpdateOrder => UpdateOrders.Interface;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    /// <summary>The graphic tinted by state.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GameObject?.GetComponent<Graphic>();
        set { _target = value; _targetSet = true; ApplyState(); }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>False: the widget leaves its graphic's tint alone.</summary>
    public bool TintTransition { get; set; } = true;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && GameObject != null && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState => !IsInteractable() ? SelectionState.Disabled : _held ? SelectionState.Pressed : SelectionState.Normal;

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _held = false;
        ApplyState();
    }

    // The tint only shows, and an ordinary frame sets it again before it draws: simulation frames leave it be.
    protected internal override void Update()
    {
        if (GameLoop.IsSimulationStep) SleepUntilOrdinaryFrame();
        else ApplyState();
    }

    protected void ApplyState()
    {
        if (!TintTransition || GameObject == null) return;
        var g = TargetGraphic;
        if (g == null) return;
        var c = CurrentState switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            _ => Colors.Normal,
        };
        float m = Colors.ColorMultiplier;
        g.StateTint = new Color(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), Math.Min(1, c.A * m));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _held = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        ApplyState();
    }
}

/// <summary>A push button: <see cref="OnClick"/> runs when a press is released over it (and it is interactable).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code (as a tutorial or a key would), when interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
