/*
 * Lays out the options window as a column of rows and stores the controls in the window's fields.
 * The local functions share the running position y, so the order of the Row calls is the order on
 * screen, and inserting a row moves those after it. Buttons are made with empty actions, since the
 * window's Start attaches the real ones, and state-dependent texts and sprites are filled by
 * UpdateInformation on showing. The confirmation page, the waiting cover and the language list
 * come last, on top of the rows.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiOption
{
    /// <summary>Builds the options on <paramref name="canvas"/>, with the language list over them.</summary>
    public static GuiOption Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiOption>(canvas, "Option", 620, 1100, Texts.Term("Lobby/option_title", "Options"));
        var (w, box, panel) = (shell.Window, shell.Box, shell.Panel);

        // Position of the next row, measured from the top of the box and moved on by Row.
        float y = -150;
        RectTransform Row(string name, Caption caption)
        {
            var row = AppUi.At(box, name, 0.5f, 1f, 0, y, 540, 96);
            PanelImage(row, "Blue", Color.FromHex("#3C8DDE"));
            Label(row, "Caption", 0f, 0.5f, 215, 0, 260, 60, caption, 32, Color.White, bold: true, align: TextAnchor.MiddleLeft);
            // A row is 96 high, so a step of 104 leaves a gap of 8: the first rows sit at -150,
            // -254 and -358.
            y -= 104;
            return row;
        }
        Button RowButton(RectTransform row, string sprite, Caption label, out Text text)
            => Button(row, "Button", 1f, 0.5f, -110, 0, 190, 76, sprite, label, 28, () => { }, out text);

        // a switch: its green button turns grey while off
        Button Switch(string name, Caption caption, string icon, out Image? image, out OnOffSprite sprites, out Text? text)
        {
            var row = Row(name, caption);
            // The label starts empty because UpdateBgmButton and UpdateSfxButton write On or Off
            // along with the sprite.
            var button = RowButton(row, "Green", "", out var label);
            image = button.GameObject.GetComponent<Image>();
            sprites = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
            text = label;
            Icon(row, "Icon", 0f, 0.5f, 45, 0, 56, UiIcon(icon), Color.White);
            return button;
        }

        w.BtnBgm = Switch("Music", Texts.Term("Lobby/option_music", "Music"), "Music", out w.ImgBgmButton, out w.BgmButtonSprite, out w.TxtBgm);
        w.BtnSfx = Switch("Sound", Texts.Term("Lobby/option_sound", "Sound"), "Sound", out w.ImgSfxButton, out w.SfxButtonSprite, out w.TxtSfx);

        var lang = Row("Language", Texts.Term("Lobby/option_language", "Language"));
        // UpdateInformation writes the current language's display name on this button.
        w.BtnLanguage = RowButton(lang, "Orange", "", out var langText);
        w.TxtLanguage = langText;

        var account = Row("Account", Texts.Term("Lobby/option_account", "Account"));
        w.BtnSocialLogin = RowButton(account, "Green", Texts.Term("Lobby/option_login", "Sign in"), out var loginText);
        // Kept because UpdateLoginTitle swaps the text between signing in and signing out.
        w.TxtLoginTitle = loginText;

        var cloud = Row("Cloud", Texts.Term("Lobby/option_cloud", "Cloud save"));
        // Two buttons share this row: 120 wide with centres at -205 and -75, they leave 10 between
        // them. The support and store rows use the same places.
        w.BtnCloudSave = Button(cloud, "Save", 1f, 0.5f, -205, 0, 120, 70, "Purple", Texts.Term("Lobby/option_save", "Save"), 26, () => { }, out _);
        w.BtnCloudLoad = Button(cloud, "Load", 1f, 0.5f, -75, 0, 120, 70, "Purple", Texts.Term("Lobby/option_load", "Load"), 26, () => { }, out _);
        // Row has already moved y on, so adding 30 goes back up towards the cloud row: that row is
        // at -566, y is -670 and this line lands at -640.
        w.TxtCloudSaveInfo = Label(box, "CloudInfo", 0.5f, 1f, 0, y + 30, 540, 56, "", 22, AppUi.Ink);
        // Makes room for the info line, which is not a row and so did not move y; the support row
        // follows at -710.
        y -= 40;

        var cs = Row("Support", Texts.Term("Lobby/option_support", "Support"));
        w.BtnCustomerSupport = Button(cs, "Ask", 1f, 0.5f, -205, 0, 120, 70, "Purple", Texts.Term("Lobby/option_support_open", "Ask"), 26, () => { }, out _);
        w.BtnSupport = Button(cs, "Mail", 1f, 0.5f, -75, 0, 120, 70, "Purple", Texts.Term("Lobby/option_mail", "Mail"), 26, () => { }, out _);
        // The dash is also what UpdateCsId writes while the player has no id.
        w.TxtPlayFabId = Label(cs, "Id", 0f, 0f, 160, 18, 240, 24, "-", 18, AppUi.Cream);

        var links = Row("Store", Texts.Term("Lobby/option_store", "Store"));
        w.BtnRateUs = Button(links, "Rate", 1f, 0.5f, -205, 0, 120, 70, "Orange", Texts.Term("Lobby/option_rate", "Rate"), 26, () => { }, out _);
        w.BtnMoreGames = Button(links, "More", 1f, 0.5f, -75, 0, 120, 70, "Orange", Texts.Term("Lobby/option_more_games", "Games"), 26, () => { }, out _);

        var gdpr = Row("Privacy", Texts.Term("Lobby/option_privacy", "Privacy"));
        w.BtnGdpr = RowButton(gdpr, "Blue", Texts.Term("Lobby/option_privacy_open", "Review"), out _);
        // Holds the whole row and not just its button, so hiding it outside the consent countries
        // removes the caption too. As the last row, it leaves no hole between others.
        w.GdprButton = gdpr.GameObject;

        var debug = AppUi.At(box, "Debug", 0f, 0f, 100, 50, 150, 60);
        w.BtnDebug = AppUi.Button(debug, "Gray", "Debug", 26, () => { }, out _);
        // UpdateInformation shows this in developer mode and hides it otherwise.
        w.DebugButton = debug.GameObject;
        w.TxtVersion = Label(box, "Version", 1f, 0f, -130, 50, 220, 40, "", 24, AppUi.Ink, align: TextAnchor.MiddleRight);

        // customer-service confirmation
        var csPanel = AppUi.Stretch(box, "CustomerSupport");
        PanelImage(csPanel, "White", AppUi.Cream);
        csPanel.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        Label(csPanel, "Text", 0.5f, 0.5f, 0, 120, 520, 200, Texts.Term("Lobby/option_support_question", "Ask customer support about purchases that did not arrive?"), 32, AppUi.Ink);
        w.BtnCustomerSupportConfirm = Button(csPanel, "Confirm", 0.5f, 0.5f, 130, -100, 220, 90, "Green", Texts.Term("Common/ok", "OK"), 34, () => { }, out _);
        w.BtnCustomerSupportCancel = Button(csPanel, "Cancel", 0.5f, 0.5f, -130, -100, 220, 90, "Red", Texts.Term("Common/cancel", "Cancel"), 34, () => { }, out _);
        // Hidden until the support button opens it; ShowPanel hides it again on each opening.
        csPanel.GameObject.SetActive(false);
        w.CustomerSupportPanel = csPanel.GameObject;

        // Lies over the whole panel while a sign-in, cloud or support request waits for its
        // answer. The escape key is ignored for that time as well.
        var cover = AppUi.Stretch(panel, "SaveCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.3f));
        cover.GameObject.SetActive(false);
        w.SaveCover = cover.GameObject;

        // Built on the panel and not inside the box, so the list is a window of its own over the
        // options; the escape key closes it before the options.
        w.CtrlLanguage = GuiLanguageSelection.Create(panel);
        return shell.Done();
    }
}
