using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The lobby: the world backdrop, hearts and gold, the next stage and its "Play" button.</summary>
public static class LobbyScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        AppUi.CameraWithBackdrop("WorldMap", "#7BC96F");
        var root = new GameObject("Lobby");
        root.AddComponent<LobbyManager>();
        var canvas = Canvas.CreateOverlay("LobbyCanvas");
        var ui = canvas.GameObject.AddComponent<UILobbyManager>();
        var view = canvas.GameObject.AddComponent<LobbyView>();

        // money bar
        var money = AppUi.Rect(canvas.Transform, "MoneyPanel", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-40, 100));
        AppUi.Image(money, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.9f), sliced: true, fallback: new Color(0.23f, 0.16f, 0.29f, 0.85f));
        var heartIcon = AppUi.At(money, "HeartIcon", 0f, 0.5f, 60, 0, 70, 70);
        AppUi.Image(heartIcon, AppUi.Sprite(ArtPaths.CommonIcons, 0), fallback: Color.FromHex("#E0524A")).PreserveAspect = true;
        view.Hearts = AppUi.Label(AppUi.At(money, "Hearts", 0f, 0.5f, 165, 8, 100, 50), "", 38, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        view.HeartTimer = AppUi.Label(AppUi.At(money, "HeartTimer", 0f, 0.5f, 190, -30, 150, 30), "", 22, AppUi.Cream, align: TextAnchor.MiddleLeft);
        var goldIcon = AppUi.At(money, "GoldIcon", 1f, 0.5f, -250, 0, 70, 70);
        AppUi.Image(goldIcon, AppUi.Sprite(ArtPaths.CommonIcons, 1), fallback: Color.FromHex("#F2C12E")).PreserveAspect = true;
        view.Gold = AppUi.Label(AppUi.At(money, "Gold", 1f, 0.5f, -110, 0, 180, 60), "", 38, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        ui.MoneyPanel = money.GameObject;

        // main menu: the next stage and the play button
        var menu = AppUi.Stretch(canvas.Transform, "MainMenu");
        var card = AppUi.At(menu, "StageCard", 0.5f, 0f, 0, 420, 520, 230);
        AppUi.Image(card, AppUi.Sprite(ArtPaths.Panels, "Wood"), sliced: true, fallback: new Color(0.55f, 0.36f, 0.2f, 0.95f));
        view.StageTitle = AppUi.Label(AppUi.Rect(card, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(-40, 70)), "", 52, Color.White, bold: true);
        view.StageInfo = AppUi.Label(AppUi.Rect(card, "Info", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 60), new Vector2(-40, 60)), "", 28, AppUi.Cream);
        var play = AppUi.At(menu, "Play", 0.5f, 0f, 0, 190, 440, 150);
        view.PlayButton = AppUi.Button(play, "Green", Texts.Get("Lobby/play", "Play"), 64, view.OnClickPlay, out _);
        ui.MainMenu = menu.GameObject;

        var cover = AppUi.Stretch(canvas.Transform, "EventCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.01f));
        cover.GameObject.SetActive(false);
        ui.EventCover = cover.GameObject;
    }
}

/// <summary>Keeps the lobby's labels up to date and starts the next stage.</summary>
public sealed class LobbyView : Component
{
    public Text? Hearts, HeartTimer, Gold, StageTitle, StageInfo;
    public Button? PlayButton;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Update()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        int stage = LobbyManager.InstanceOrNull?.StageNumber is int n && n > 0 ? n : core.StageNumber;
        if (Hearts != null) Hearts.Value = core.Heart.ToString();
        if (Gold != null) Gold.Value = core.Gold.ToString();
        if (HeartTimer != null)
        {
            var left = core.NextHeartTime - Clock.Now;
            HeartTimer.Value = core.Heart >= core.MaxHeart ? Texts.Get("Lobby/heart_full", "Full")
                : left <= TimeSpan.Zero ? "00:00" : $"{(int)left.TotalMinutes:00}:{left.Seconds:00}";
        }
        if (StageTitle != null) StageTitle.Value = string.Format(Texts.Get("Lobby/stage_title", "Stage {0}"), stage);
        if (StageInfo != null)
            StageInfo.Value = core.LastClearedStageId > 0
                ? string.Format(Texts.Get("Lobby/stage_cleared", "{0} stages cleared"), core.LastClearedStageId)
                : Texts.Get("Lobby/stage_first", "Your journey starts here");
    }

    public void OnClickPlay()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || core.OnLoadingProcess) return;
        if (core.Heart <= 0)
        {
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Lobby/no_heart", "No hearts left. Wait for the next one."));
            return;
        }
        LobbyManager.InstanceOrNull?.RequestPlayNextStage();
    }
}
