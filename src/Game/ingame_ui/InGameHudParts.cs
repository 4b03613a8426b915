using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>What the interface's entry point (<see cref="UIGameManager"/>) holds of the canvas
/// <see cref="InGameHud"/> builds, kept on the canvas itself so that a canvas kept from an earlier world brings it
/// along.</summary>
public sealed class InGameHudParts : Component
{
    public Canvas? CanvasComponent;
    public RectTransform? Canvas;
    public InGameMainMenu? CtrlMainMenu;
    public GameObject? StartNotification, SuccessNotification, EnhancedRocketInfo;
    public InGameStartNotification? CtrlStartNotification;
    public InGameResult? CtrlResult;
    public RectTransform? RttrFloatingObjects;
}
