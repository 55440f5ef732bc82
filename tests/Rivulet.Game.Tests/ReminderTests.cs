/*
 * Checks when reminders fall due, how the schedule survives a restart or a damaged file, and where
 * a due one is shown. Most tests give the game a ManualTime clock, move it with Advance, and step
 * the scene so that the game notices what has fallen due. Reminders.Pending is the schedule they
 * inspect. A due reminder goes to the notifier if there is one, and otherwise waits until no level
 * is being played. The last test leaves the game out and runs a real script as the desktop
 * command.
 */
using Rivulet.Engine;
using static Rivulet.Game.Tests.ServiceTestKit;

namespace Rivulet.Game.Tests;

/// <summary>Reminders: the two schedules, quiet hours, the file, and how one is shown when it falls due.</summary>
public class ReminderTests
{
    /// <summary>
    /// The offset is zero, so the hour given is the UTC hour that the due times are compared with.
    /// </summary>
    private static ManualTime At(int hour, int minute = 0) => new(new DateTimeOffset(2031, 3, 1, hour, minute, 0, TimeSpan.Zero));

    [Theory]
    [InlineData(1, 40, 120, 10, 40)]  // due at 03:40 → 10:40 the same day
    [InlineData(8, 0, 120, 10, 0)]    // due at 10:00: left alone
    [InlineData(12, 0, 300, 17, 0)]
    [InlineData(22, 30, 300, 10, 30)] // due at 03:30 the next day → 10:30
    public void No_reminder_falls_due_between_midnight_and_ten(int hour, int minute, int delayMinutes, int dueHour, int dueMinute)
    {
        // QuietHoursDelay returns a delay from now, not a time of day. For 01:40 plus 120 minutes
        // it has to return 9 hours, which turns 03:40 into 10:40 and keeps the minutes.
        var now = new DateTime(2031, 3, 1, hour, minute, 0);
        var due = now + Reminders.QuietHoursDelay(now, TimeSpan.FromMinutes(delayMinutes));
        Assert.Equal((dueHour, dueMinute), (due.Hour, due.Minute));
    }

    [Fact]
    public void The_first_launch_trio_is_placed_once_and_kept_in_the_data_directory()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-reminders-").FullName;
        try
        {
            // The inner scope closes the first game before the second opens the same directory,
            // which makes the second one a relaunch.
            using (var first = new GameHarness(dataDir: dir, services: Fast(time: At(12))))
            {
                var pending = first.Game.Reminders!.Pending;
                Assert.Equal([212, 213, 214], pending.Select(r => r.Id));
                // The cast drops part days, so a reminder due some hours after the full 3, 5 or 7
                // days passes as well.
                Assert.Equal([3, 5, 7], pending.Select(r => (int)(r.DueUtc - At(12).GetUtcNow().UtcDateTime).TotalDays));
                // The symbols around a text may vary, so every character used in a decoration is
                // trimmed from both ends before comparing.
                Assert.Equal(Reminders.Contents[5], pending[2].Message.Trim(Reminders.Decorations.SelectMany(d => d).ToArray()));
                Assert.Equal(("212", "0"), (pending[0].Parameters[Reminders.ParamKeyId], pending[0].Parameters[Reminders.ParamKeyDate]));
                Assert.Equal(1, first.Settings.GetInt(Reminders.FirstLaunchKey));
                // Puts the first-launch flag on disk before the second game starts.
                first.Settings.Save(force: true);
            }
            Assert.True(File.Exists(Path.Combine(dir, Reminders.FileName)));
            // Eight days later all three fell due while the game was closed: dropped, and never placed again.
            using var later = new GameHarness(dataDir: dir, services: Fast(time: new ManualTime(At(12).GetUtcNow().AddDays(8))));
            Assert.Empty(later.Game.Reminders!.Pending);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Coming_back_twice_leaves_one_pair_timed_from_the_last_return()
    {
        var time = At(11);
        using var h = new GameHarness(services: Fast(time: time));
        var reminders = h.Game.Reminders!;
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true); // the first return only re-arms the focus callbacks
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true);
        // The wait tells the two returns apart: a pair timed from the last one is due at 13:40 and
        // 16:40, not 13:00 and 16:00. These lie outside the quiet hours, so the delays stay as
        // they are.
        time.Advance(TimeSpan.FromMinutes(40));
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true);
        var pair = reminders.Pending.Where(r => r.Id is 0 or 1).ToList();
        Assert.Equal([0, 1], pair.Select(r => r.Id));
        var back = time.GetUtcNow().UtcDateTime;
        Assert.Equal([back.AddMinutes(120), back.AddMinutes(300)], pair.Select(r => r.DueUtc));
    }

    [Fact]
    public void With_the_pair_switched_off_only_the_first_launch_trio_is_scheduled()
    {
        using var h = new GameHarness(services: Fast(time: At(11)));
        var reminders = h.Game.Reminders!;
        // The trio is already placed when the game starts, so the switch only has to keep the
        // renewal from adding ids 0 and 1.
        reminders.IsActive = false;
        reminders.RenewForegroundReminders();
        Assert.Equal([212, 213, 214], reminders.Pending.Select(r => r.Id));
    }

    [Fact]
    public void Texts_carry_symbols_except_on_the_old_systems()
    {
        using var h = new GameHarness();
        var reminders = h.Game.Reminders!;
        // The system is set by hand, so the result doesn't depend on the machine running the test.
        reminders.SystemDescription = "Linux 6.12.0";
        var decorated = reminders.MessageList();
        // The first nine texts carry a symbol at both ends. The tenth stays plain even on a system
        // that can show them.
        Assert.All(decorated.Take(9), m => Assert.True(Reminders.Decorations.Any(m.StartsWith) && Reminders.Decorations.Any(m.EndsWith), m));
        Assert.Equal(Reminders.Contents[9], decorated[9]);
        reminders.SystemDescription = "Android OS 5.1.1 / API-22";
        Assert.Equal(Reminders.Contents, reminders.MessageList());
    }

    [Fact]
    public void A_due_reminder_goes_to_the_desktop_command_when_there_is_one()
    {
        var time = At(11);
        var notifier = new RecordingNotifier();
        using var h = new GameHarness(services: Fast(time: time, notifier: () => notifier));
        var reminders = h.Game.Reminders!;
        reminders.Set(7, TimeSpan.FromMinutes(30), "Rivulet", "Water is waiting", 1);
        h.Step();
        // One step before the time is up shows that a reminder isn't sent just for being
        // scheduled.
        Assert.Empty(notifier.Shown);
        time.Advance(TimeSpan.FromMinutes(31));
        h.Step();
        Assert.Equal([("Rivulet", "Rivulet", "Water is waiting")], notifier.Shown);
        Assert.DoesNotContain(reminders.Pending, r => r.Id == 7);
    }

    [Fact]
    public void Without_a_desktop_command_a_due_reminder_waits_for_the_end_of_the_level_and_shows_in_the_game()
    {
        var time = At(11);
        using var h = new GameHarness(services: Fast(time: time));
        var reminders = h.Game.Reminders!;
        var shown = new List<(Reminders.Reminder, bool)>();
        reminders.Shown += (r, desktop) => shown.Add((r, desktop));
        reminders.Set(7, TimeSpan.FromMinutes(30), "Rivulet", "Water is waiting", 1);
        time.Advance(TimeSpan.FromMinutes(31));
        // The reminder is overdue by now, so the level in play is what holds it back.
        Assert.True(h.Controller.IsPlaying);
        h.Step(10);
        Assert.Empty(shown); // not over a level being played
        h.GoHome();
        h.Step();
        Assert.Equal(7, Assert.Single(shown).Item1.Id);
        Assert.False(shown[0].Item2);
        Assert.Equal("Water is waiting", h.Game.UI!.Notice);
    }

    [Fact]
    public void Opened_from_a_reminder_the_game_logs_which_kind_brought_the_player_back()
    {
        using var h = new GameHarness(services: Fast(openedFrom: (213, 1)));
        h.Run(1f);
        // The event name ends in the second number of openedFrom, not in the reminder's id 213.
        // The plain game below shows that no such event is logged without it.
        Assert.Contains("NOTI_CLICK_1", h.Game.Analytics!.Events);
        using var plain = new GameHarness(services: Fast());
        plain.Run(1f);
        Assert.DoesNotContain(plain.Game.Analytics!.Events, e => e.StartsWith("NOTI_CLICK_"));
    }

    [Fact]
    public void A_damaged_schedule_is_kept_aside_and_the_game_starts_with_a_fresh_one()
    {
        // The text breaks off inside the list and is written before the game starts, so the first
        // read already meets it.
        using var h = new GameHarness(beforeStart: dir => File.WriteAllText(Path.Combine(dir, Reminders.FileName), "{\"Pending\": [ {\"Id\": \"x\""), services: Fast(time: At(12)));
        Assert.Single(Directory.GetFiles(h.DataDir, Reminders.FileName + ".corrupt-*"));
        Assert.Equal(3, h.Game.Reminders!.Pending.Count); // the first-launch trio, placed anew
    }

    [Fact]
    public void The_desktop_command_gets_the_texts_as_plain_arguments()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("rivulet-notify-").FullName;
        try
        {
            // A stand-in notify-send that writes down its arguments, one per line.
            var record = Path.Combine(dir, "args.txt");
            var command = Path.Combine(dir, DesktopNotifier.CommandName);
            // Quoting "$@" keeps each argument whole, so a text with spaces still fills one line
            // of the record.
            File.WriteAllText(command, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
            File.SetUnixFileMode(command, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Null(DesktopNotifier.Find(Path.Combine(dir, "nothing-here")));
            // The search path starts with a relative entry, which must not keep the command in the
            // second one from being found.
            var notifier = DesktopNotifier.Find($"relative{Path.PathSeparator}{dir}");
            Assert.NotNull(notifier);

            // The text starts like an option and holds a command separator and substitutions. Run
            // through a shell, it would create the file looked for at the end.
            string hostile = "--icon=/etc/passwd; touch " + Path.Combine(dir, "pwned") + " $(id) `id`";
            Assert.True(notifier.Show("Rivulet", "-t 1", hostile));
            // Show doesn't wait for the script to finish, so the test waits until all five
            // arguments are written.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length >= 5, Eventually.Bound));
            // The "--" ends the options, so a title such as "-t 1" is read as text.
            Assert.Equal(["--app-name", "Rivulet", "--", "-t 1", hostile], File.ReadAllLines(record));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
