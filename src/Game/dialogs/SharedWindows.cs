using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Builds the shared windows on the interface that stays on screen, and hands them to the window manager.</summary>
public static class SharedWindows
{
    public static void Build(Transform canvas, UIManager ui)
    {
        if (GameAdaptor.InstanceOrNull == null) ui.GameObject.AddComponent<GameAdaptor>();
        ui.CtrlShop = GuiShop.Create(canvas);
        // The options and the developer's panel lie under the stage dialog, which the panel's stage jump opens.
        ui.CtrlOption = GuiOption.Create(canvas);
        ui.CtrlDebugPanel = GuiDebugPanel.Create(canvas);
        ui.CtrlLevelInfo = GuiLevelInfo.Create(canvas);
        ui.CtrlRewardDetail = GuiRewardDetail.Create(canvas);
        ui.CtrlShopHeart = GuiShopHeart.Create(canvas);
        ui.CtrlShopNoAds = GuiShopNoAds.Create(canvas);
        ui.CtrlShopInGameItem = GuiShopInGameItem.Create(canvas);
        ui.CtrlDialogue = GuiCharacterDialogue.Create(canvas);
        ui.CtrlCommonRewardResult = GuiCommonRewardResult.Create(canvas);
        ui.CtrlShopPurchaseResult = GuiShopPurchaseResult.Create(canvas);
        ui.CtrlEventGame = GuiEventGame.Create(canvas);
    }
}
