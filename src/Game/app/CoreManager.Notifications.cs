/*
 * Connects the game to device notifications and announces a language change.
 * InitializeNotification registers the channel whose id ScheduleLocalNotification puts on its
 * reminder, so registration belongs first.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    public static readonly NotificationChannel ReminderChannel = new("thornvale", "Default Channel", 3, "Generic notifications");
    public const string ReminderIcon = "app_icon_small";

    public void InitializeNotification() => OnlineServices.Notifications.RegisterChannel(ReminderChannel);

    /// <summary>The daily reminder, a day from now and every day after, while stages are left to play.</summary>
    public void ScheduleLocalNotification()
    {
        int cleared = _save?.LastClearedStageId ?? 1;
        int limit = _settingsData?.stage_limit ?? 1;
        // Without a save the mark counts as 1, and without settings the limit does too, so missing
        // both schedules nothing. A mark of 50 with a limit of 50 also stops here.
        if (cleared >= limit) return;
        OnlineServices.Notifications.Schedule(new LocalReminder(
            Texts.Get("Default/App_Name", "Brindlemoor"),
            Texts.Get("Common/push_message", "Your hearts are full. Come back and play!"),
            ReminderIcon, Clock.Now.AddDays(1), TimeSpan.FromHours(24), ReminderChannel.Id));
    }

    public void SendEvent_LanguageChanged()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntLanguageChanged>());
    }
}
