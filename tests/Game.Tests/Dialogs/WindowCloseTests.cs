using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Game.Tests.Dialogs;

/// <summary>
/// The framed shared windows as a player closes them: a tap on the close button at the box's corner, or a tap
/// on the dimmed background beside the box. A window opened over another closes alone. The privacy consent
/// waits for its answer.
/// </summary>
public sealed class WindowCloseTests : DialogWorld
{
    public static TheoryData<string> Windows => new()
    {
        "shop", "options", "languages", "debug", "stage", "book reward", "hearts", "no ads", "item",
    };

    /// <summary>Opens the named window (and what it lies over); returns it and the window left under it, if any.</summary>
    private (GuiWindow window, GuiWindow? under) Open(string name)
    {
        switch (name)
        {
            case "shop": Ui.ShowShop(); return (Ui.CtrlShop!, null);
            case "options": Ui.ShowOption(); return (Ui.CtrlOption!, null);
            case "languages":
                Ui.ShowOption();
                Ui.CtrlOption!.CtrlLanguage!.ShowPanel();
                return (Ui.CtrlOption.CtrlLanguage, Ui.CtrlOption);
            case "debug":
                GuiDebugPanel.DeveloperMode = true;
                Ui.ShowOption();
                Ui.ShowDebugPanel();
                return (Ui.CtrlDebugPanel!, Ui.CtrlOption);
            case "stage": Ui.ShowLevelInfo(1); return (Ui.CtrlLevelInfo!, null);
            case "book reward": Ui.ShowBookReward("book_0001"); return (Ui.CtrlRewardDetail!, null);
            case "hearts": Ui.ShowHeartShop(); return (Ui.CtrlShopHeart!, null);
            case "no ads": Ui.ShowNoAdsShop(); return (Ui.CtrlShopNoAds!, null);
            case "item": Ui.ShowInGameItemShop(Common.InGameItemType.Booster_Bomb); return (Ui.CtrlShopInGameItem!, null);
            default: throw new ArgumentException(name);
        }
    }

    private static void Tap(Vector2 at)
    {
        Input.SetPointer(at, true);
        GameLoop.StepFixed();
        Input.SetPointer(at, false);
        GameLoop.StepFixed();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_closes_from_its_close_button_and_from_a_tap_beside_its_box(string name)
    {
        Enter();
        foreach (var tap in new[] { "close button", "background" })
        {
            var (window, under) = Open(name);
            GameLoop.StepFrames(2);
            Assert.True(window.IsOpenPanel, $"{name} did not open");
            Assert.NotNull(window.BtnClose);
            var at = tap == "close button"
                ? RectTransformUtility.GetScreenRect(window.BtnClose!.GameObject.RectTransform!).Center
                : new Vector2(4, Screen.Height / 2f); // the left edge: beside every box
            Tap(at);
            Assert.False(window.IsOpenPanel, $"a tap on the {tap} left {name} open");
            if (under != null) Assert.True(under.IsOpenPanel, $"a tap on the {tap} of {name} closed the window under it too");
            under?.HidePanel();
        }
    }

    [Fact]
    public void A_tap_beside_the_privacy_consent_leaves_it_waiting_for_an_answer()
    {
        Enter();
        Ui.AgreementGdprRoot!.SetActive(true);
        var consent = Ui.CtrlAgreementGdpr!;
        consent.ShowPanel();
        GameLoop.StepFrames(2);
        Tap(new Vector2(4, Screen.Height / 2f));
        Assert.True(consent.IsOpenPanel, "a tap beside the box closed the consent without an answer");
        Assert.False(consent.IsComplete);
    }
}
