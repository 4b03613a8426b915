/*
 * Checks that sound and language options survive a restart, and that quitting schedules a reminder
 * while stages are left. One LocalNotifications object serves the whole test: it is handed to the
 * static OnlineServices in the constructor and again by Reboot, and the assertions read it
 * directly.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;

namespace Brindlemoor.Game.Tests.App;

public sealed class OptionsAndReminderTests : EconomyWorld
{
    private readonly LocalNotifications _reminders = new();

    public OptionsAndReminderTests() => OnlineServices.Notifications = _reminders;

    /// <summary>
    /// The language tables and mutes are static, so they are reset here for the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        LocalizationManager.Clear();
        Audio.MusicMuted = false;
        Audio.SoundMuted = false;
        base.Dispose();
    }

    /// <summary>
    /// The order matters: the notifications object must be in place again after Restart and before
    /// Boot, which registers the channel on it.
    /// </summary>
    private void Reboot()
    {
        Restart();
        OnlineServices.Notifications = _reminders;
        Boot();
    }

    [Fact]
    public void Mutes_and_the_language_are_saved_and_come_back_at_the_next_start()
    {
        LocalizationManager.LoadFromTexts(new Dictionary<string, string>
        {
            ["English"] = """{"Common/notice":"Notice"}""",
            ["French"] = """{"Common/notice":"Avis"}""",
        });
        Boot();
        int changes = 0;
        Bus.AddListenerPermanent<EvntLanguageChanged>(_ => changes++);
        Core.SaveBgmOption(true);
        Core.SaveSfxOption(false);
        Core.SaveLanguageOption("French");
        Deliver();
        Assert.Equal(1, changes);
        Assert.True(Audio.MusicMuted);
        Assert.Equal("English", LocalizationManager.CurrentLanguage); // the language window switches it, not the option

        // Cleared by hand, so that a muted state after the reboot can only come from the save.
        Audio.MusicMuted = false;
        Reboot();
        Assert.True(Audio.MusicMuted);
        Assert.False(Audio.SoundMuted);
        Assert.Equal("French", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void A_save_without_a_language_keeps_the_one_the_device_chose()
    {
        LocalizationManager.LoadFromTexts(new Dictionary<string, string> { ["English"] = "{}", ["French"] = "{}" });
        Boot();
        Core.SaveLanguageOption("");
        // Set directly and not through the save, so applying the options has a value it must leave
        // alone.
        LocalizationManager.CurrentLanguage = "French";
        Core.ApplyOptionFromSaveData();
        Assert.Equal("French", LocalizationManager.CurrentLanguage);
    }

    [Theory]
    [InlineData(49, 1)]
    [InlineData(50, 0)] // every stage cleared: nothing to remind of
    public void Quitting_leaves_one_daily_reminder_while_stages_are_left(int cleared, int reminders)
    {
        Boot();
        Assert.Equal("thornvale", Assert.Single(_reminders.Channels).Id);
        Save.LastClearedStageId = cleared;
        // Going to the background and returning leaves nothing pending; the reminder appears on
        // quitting.
        Core.OnApplicationPause(true);
        Core.OnApplicationPause(false);
        Assert.Equal(0, _reminders.PendingCount);
        Core.OnApplicationQuit();
        Assert.Equal(reminders, _reminders.PendingCount);
        if (reminders == 0) return;
        var reminder = _reminders.Pending[0];
        Assert.Equal((Now.AddDays(1), TimeSpan.FromHours(24), "thornvale", "app_icon_small"),
            (reminder.FireAtLocal, reminder.Repeat, reminder.ChannelId, reminder.SmallIcon));
    }
}
