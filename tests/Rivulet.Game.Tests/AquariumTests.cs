/*
 * Plays the WaterFish mode through a whole game: a harness launches it on a save folder, presses
 * buttons by name, steps frames, and the tests compare coins, entries and waits with what they
 * expect. In the first class Player prepares the folder, Enter launches on it and opens the
 * column, and Column, Aquarium, Coins and Saved read the live state or the file. The same
 * TestClock has to serve the save and the launches that follow, because waits are measured from
 * it, and running frames alone does not shorten them. CollectTimer's arithmetic and caption are
 * also checked directly, without a game. The second class opens the mode its own way and feeds
 * pointer, wheel and key input to check scrolling, then watches the fish swim.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Game.Modes.WaterFish;

namespace Rivulet.Game.Tests;

/// <summary>The aquarium column: building with coins, opening, collecting by the game's clock, the saved entries.</summary>
public class AquariumTests
{
    /// <summary>Coral Reef: three pieces of 300, 50 coins an hour.</summary>
    private const int Reef = 1;

    /// <summary>A returning player with the mode open (Sluvia level 11 reached) and <paramref name="coins"/>; the clock is the test's.</summary>
    private static string Player(TestClock clock, int coins, Action<PlayerRecord>? record = null)
    {
        // The callback edits the state of a first launch, and the folder that comes back is what
        // Enter takes. The extra record edit runs last, so a test can build on the level and coins
        // set here or override them.
        return GameHarness.SavedPlayer("rivulet-fish-", first =>
        {
            // Level indices count from zero, so 10 stands for level 11.
            first.Data.SluviaData!.HighestLevelIndex = first.Data.SluviaData.LevelIndex = 10;
            // Adds only the difference, so the balance ends at exactly the wanted amount whatever
            // the player started with; if that was more than wanted, the sum added is negative.
            first.Game.Coins!.Add(coins - first.Game.Coins.GetBalance(), false);
            record?.Invoke(first.Data);
        }, clock);
    }

    /// <summary>Launches the game on <paramref name="dir"/> and opens the aquariums from home's card.</summary>
    private static GameHarness Enter(string dir, TestClock clock, AdOptions? ads = null)
    {
        // Adverts stay at the harness's own default unless a test passes options; only the advert
        // tests do.
        var h = new GameHarness(dir, clock: clock, ads: ads);
        h.Run(0.3f);
        // Click reports whether the press found its button, so a mode that is still closed fails
        // here and not later as a null column.
        Assert.True(h.Click("Mode WaterFish"));
        h.Run(1f);
        Assert.Equal(("Play", GameMode.WaterFish), (h.Game.UI!.CurrentPanel, h.Controller.CurrentMode));
        return h;
    }

    /// <summary>
    /// The column exists only while the mode is open, so this is for use after Enter; once the
    /// player has gone home there is no level to read it from.
    /// </summary>
    private static AquariumColumn Column(GameHarness h) => h.Game.Mode<WaterFishController>(GameMode.WaterFish)!.Column!;
    private static Aquarium Aquarium(GameHarness h, int index) => Column(h).Aquaria[index];
    private static int Coins(GameHarness h) => h.Game.Coins!.GetBalance();

    /// <summary>Built before this launch: every piece paid, never collected.</summary>
    private static void Built(PlayerRecord r, int index, int pieces, long lastCollect = AquariumEntry.Never)
    {
        // Either the record or its list may be absent in a save that has not met this mode, so
        // both are made on demand.
        r.WaterFishDataSave ??= new AquariumRecord();
        var list = r.WaterFishDataSave.Aquariums ??= new List<AquariumEntry>();
        while (list.Count <= index) list.Add(new AquariumEntry());
        // The loop above has filled the list up to this index, so for index 1 in an empty list
        // entry 0 stays a fresh one and entry 1 is replaced. The pieces given should match the
        // aquarium's own count, since nothing here checks them.
        list[index] = new AquariumEntry { IsLock = false, UnlockCount = pieces, LastCollectTicks = lastCollect };
    }

    /// <summary>
    /// Lets real time go by, unlike clock.Turn, which moves only the device's clock. The two frames
    /// afterwards let the card's caption and buttons catch up before a test reads them.
    /// </summary>
    private static void Pass(GameHarness h, TestClock clock, TimeSpan time)
    {
        clock.Pass(time);
        h.Step(2);
    }

    /// <summary>What the saved file holds now.</summary>
    private static PlayerRecord Saved(string dir) => RecordStore.Decode(File.ReadAllBytes(Path.Combine(dir, RecordStore.FileName)))!;

    /// <summary>
    /// Player gets no record edit here, so the ten entries checked below have to come from entering
    /// the mode.
    /// </summary>
    [Fact]
    public void A_new_player_finds_every_aquarium_locked_and_the_saved_list_grown_to_match()
    {
        var clock = new TestClock(2027, 5, 1);
        using var h = Enter(Player(clock, 100), clock);
        var column = Column(h);
        Assert.Equal(10, column.Aquaria.Count);
        Assert.All(column.Aquaria, a => Assert.True(a.IsLock && a.Entry.UnlockCount == 0));
        Assert.Equal(10, h.Data.WaterFishDataSave!.Aquariums!.Count);
        // Fish belong to an open aquarium only; in a locked one they exist but are inactive.
        Assert.All(column.Aquaria, a => Assert.All(a.Fishes, f => Assert.False(f.SceneObject.ActiveSelf)));
        // Rising cost and pay, down the column.
        Assert.True(column.Aquaria.Zip(column.Aquaria.Skip(1)).All(p => p.First.BuildCost < p.Second.BuildCost && p.First.RewardValue < p.Second.RewardValue));
        // Button names count from 1 while the list counts from 0: "Build Button 1" belongs to
        // aquarium 0, and "Build Button 2" to Reef.
        Assert.True(h.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>()!.FindButton("Build Button 1") != null);
    }

    [Fact]
    public void The_aquariums_open_from_home_under_a_header_with_the_coins_on_its_top_row_and_pause_leads_back_home()
    {
        var clock = new TestClock(2027, 5, 1);
        using var h = Enter(Player(clock, 100), clock);
        Assert.Contains("BUILD_CLICK_HOME", h.Game.Analytics!.Events);
        var ui = h.Game.UI!;
        Assert.Equal("AQUARIUM", ui.Play.LevelText!.Text);
        var coins = ui.Play.SceneObject.Find("Coins")!;
        Assert.True(coins.ActiveSelf);
        // On the header's top row, not down in the band where the column scrolls.
        Assert.True(coins.GetComponent<Rivulet.Engine.UI.UIRect>()!.Layout.LocalToCanvas(Vector2.Zero).Y > 1920 - 344 * 0.5f);
        // One child of the mode layer per aquarium; the same layer must be empty again after going
        // home.
        Assert.Equal(10, ui.Play.ModeLayer!.Children.Count);

        // Enter presses the button of the aquarium at the top of the view: the first one's build.
        h.Scene.Input.SetKey(KeyCode.Enter, true);
        // The key has to stay down over a frame to be noticed, so the step comes between press and
        // release.
        h.Step();
        h.Scene.Input.SetKey(KeyCode.Enter, false);
        h.Run(0.3f);
        // The player came with 100 coins, and the first aquarium's piece takes them all.
        Assert.Equal((1, 0), (Aquarium(h, 0).Entry.UnlockCount, Coins(h)));

        // Back does not leave the mode directly; it brings up the pause panel, whose home button
        // does.
        h.Scene.Input.PressBack();
        h.Run(0.3f);
        Assert.Equal("Pause", ui.CurrentPanel);
        Assert.True(h.Click("Home Button"));
        h.Run(0.5f);
        Assert.Equal("Home", ui.CurrentPanel);
        // Going home drops the level, and the cards go with it, so nothing of the column is left
        // under the play panel.
        Assert.Null(h.Game.Mode(GameMode.WaterFish)!.CurrentLevel);
        Assert.Empty(ui.Play.ModeLayer.Children);
        Assert.False(ui.Home.Cards.Single(c => c.Mode == GameMode.WaterFish).Dot.SceneObject.ActiveSelf); // been in once
    }

    [Fact]
    public void Each_payment_takes_one_piece_and_the_last_opens_the_aquarium_ready_to_collect()
    {
        // The 1000 coins cover the three pieces of 300 and leave 100, so the collection of 50 at
        // the end must show 150.
        var clock = new TestClock(2027, 5, 1);
        var dir = Player(clock, 1000);
        using var h = Enter(dir, clock);
        var reef = Aquarium(h, Reef);
        Assert.Equal((3, 300), (reef.Pieces.Count, reef.BuildCost));
        // Two payments of three: the balance goes 700, then 400, and the aquarium must stay locked
        // through both.
        for (int paid = 1; paid <= 2; paid++)
        {
            Assert.True(h.Click("Build Button 2"));
            h.Run(1f);
            Assert.Equal((paid, true, 1000 - 300 * paid), (reef.Entry.UnlockCount, reef.IsLock, Coins(h)));
            Assert.Equal(paid, reef.Pieces.Count(p => !p.SceneObject.ActiveSelf)); // flown off
            Assert.Equal(Cue.AquariumBuild, h.Game.Sounds!.Asked[^1]);
            // Read from the file with no save called by the test, so the payment itself has to
            // write the record.
            Assert.Equal(paid, Saved(dir).WaterFishDataSave!.Aquariums![Reef].UnlockCount);
        }
        // Counted before the last payment, so the check below sees only the firework that opening
        // sets off.
        int fireworks = h.Game.Fireworks!.FireworksPlayed;
        Assert.True(h.Click("Build Button 2"));
        h.Run(1f);
        Assert.False(reef.IsLock);
        Assert.Equal(100, Coins(h));
        Assert.Equal(fireworks + 1, h.Game.Fireworks.FireworksPlayed);
        Assert.Contains("BUILD_UNLOCK_001", h.Game.Analytics!.Events);
        Assert.Contains(Cue.AquariumOpen, h.Game.Sounds!.Asked);
        Assert.All(reef.Fishes, f => Assert.True(f.SceneObject.ActiveSelf));
        Assert.False(Saved(dir).WaterFishDataSave!.Aquariums![Reef].IsLock);
        // Never collected: it pays at once.
        Assert.True(reef.IsReady);
        Assert.True(h.Click("Collect Button 2"));
        h.Run(3f);
        Assert.Equal(150, Coins(h));
        // The shown balance trails the real one while coins are in flight, which is why the run
        // before this lasts three seconds.
        Assert.Equal(150, h.Game.Coins!.ShownBalance); // the coins flew to the header
    }

    /// <summary>
    /// The two cases sit on either side of the price: 299 is one coin short and is refused, 300 is
    /// exactly enough and leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_piece_is_paid_only_with_enough_coins_and_the_record_is_saved_either_way(int coins, bool paid)
    {
        var clock = new TestClock(2027, 5, 1);
        var dir = Player(clock, coins);
        using var h = Enter(dir, clock);
        // With the file gone, the read at the end can succeed only if the press wrote it anew,
        // even when the payment was refused.
        File.Delete(Path.Combine(dir, RecordStore.FileName));
        Assert.True(h.Click("Build Button 2"));
        h.Run(0.5f);
        Assert.Equal(paid ? 1 : 0, Aquarium(h, Reef).Entry.UnlockCount);
        Assert.Equal(paid ? coins - 300 : coins, Coins(h));
        Assert.Equal(paid ? null : "Not enough coin", h.Game.UI!.Notice);
        Assert.Equal(paid ? 1 : 0, Saved(dir).WaterFishDataSave!.Aquariums![Reef].UnlockCount);
    }

    [Fact]
    public void A_built_aquarium_pays_once_per_interval_and_shows_the_time_left()
    {
        var clock = new TestClock(2027, 5, 1);
        // All three pieces are paid and nothing was ever collected, so the reef is open and ready
        // from the first frame.
        using var h = Enter(Player(clock, 0, r => Built(r, Reef, 3)), clock);
        var reef = Aquarium(h, Reef);
        Assert.False(reef.IsLock);
        Assert.True(reef.CollectFree());
        Assert.False(reef.CollectFree()); // not twice
        Assert.Equal(50, Coins(h));
        // One second into the hour leaves 59:59, and the card now offers the advert in place of
        // the free collection.
        Pass(h, clock, TimeSpan.FromSeconds(1));
        var card = h.Scene.Find("Aquarium Card 2")!.GetComponent<AquariumCard>()!;
        Assert.Contains("00:59:59", card.Wait.Text);
        Assert.True(card.Advert.SceneObject.ActiveSelf);
        Assert.False(card.Collect.SceneObject.ActiveSelf);
        // With the second already passed this makes 59 minutes 59 seconds, one short of the
        // interval; the next Pass lands exactly on the hour, which counts as ready.
        Pass(h, clock, TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(58));
        Assert.False(reef.IsReady);
        Assert.Contains("00:00:01", card.Wait.Text);
        Pass(h, clock, TimeSpan.FromSeconds(1));
        Assert.True(reef.IsReady);
        Assert.True(card.Collect.SceneObject.ActiveSelf);
        Assert.True(h.Click("Collect Button 2"));
        Assert.Equal(100, Coins(h));
    }

    /// <summary>The reef built and collected ten minutes ago, adverts on with the network filling <paramref name="fill"/> percent.</summary>
    private static (GameHarness H, Aquarium Reef, TimeSpan Left) ReefWaiting(int fill)
    {
        var clock = new TestClock(2027, 5, 1);
        // Zero load seconds means no wait for an advert to load, so the fill percentage alone
        // decides whether there is one: 100 for certain, 0 for none.
        var h = Enter(Player(clock, 0, r => Built(r, Reef, 3)), clock, new AdOptions { Off = false, FillPercent = fill, LoadSeconds = 0 });
        var reef = Aquarium(h, Reef);
        // This collection pays the 50 coins both advert tests start from and begins the wait, of
        // which 50 minutes are left after the ten that follow.
        reef.CollectFree();
        Pass(h, clock, TimeSpan.FromMinutes(10));
        // The harness is handed over undisposed; the calling test must dispose of it.
        return (h, reef, reef.WaitLeft);
    }

    [Fact]
    public void The_advert_button_pays_once_the_advert_is_watched_and_leaves_the_wait_running()
    {
        var (h, reef, left) = ReefWaiting(fill: 100);
        using var _ = h;
        var ui = h.Game.UI!;
        Assert.True(h.Click("Advert Button 2"));
        h.Run(0.3f);
        Assert.True(ui.Advert.IsShown);
        Assert.Equal(50, Coins(h)); // nothing yet: the advert has not been watched
        // Runs a little past the advert's own length, because the reward depends on having watched
        // it to the end.
        h.Run(h.Game.Ads!.Network!.RewardedSeconds + 0.2f);
        Assert.True(h.Click("Advert Close Button"));
        h.Run(0.3f);
        // The aquarium that asked collects; the wait is not restarted, so the free collection still comes when it is due.
        Assert.Equal(100, Coins(h));
        // An exact comparison works because only the test's clock moves the wait, and it has stood
        // still since ReefWaiting returned.
        Assert.Equal(left, reef.WaitLeft);
        Assert.Equal(Reef, h.Game.Mode<WaterFishController>(GameMode.WaterFish)!.RewardAquariumIndex);
        Assert.Contains("REWARDED_ADS_SKIP_BUILD", h.Game.Analytics!.Events);
    }

    [Fact]
    public void Without_an_advert_the_button_says_so_and_pays_nothing()
    {
        // The network fills nothing, so the press must end in a notice with the 50 coins and the
        // wait untouched.
        var (h, reef, left) = ReefWaiting(fill: 0);
        using var _ = h;
        Assert.True(h.Click("Advert Button 2"));
        h.Run(0.3f);
        Assert.Equal(("Notice", 50), (h.Game.UI!.CurrentPanel, Coins(h)));
        Assert.Equal(left, reef.WaitLeft);
    }

    [Fact]
    public void A_clock_put_back_neither_pays_again_nor_makes_the_wait_longer_than_one_interval()
    {
        var clock = new TestClock(2027, 5, 1, 12, 0);
        var dir = Player(clock, 0, r => Built(r, Reef, 3));
        using (var h = Enter(dir, clock))
        {
            var reef = Aquarium(h, Reef);
            Assert.True(reef.CollectFree());
            // The stamp now lies five hours ahead of the device's clock. Plain subtraction would
            // give a wait of six hours; it has to stay within one.
            clock.Turn(TimeSpan.FromHours(-5));
            h.Step(2);
            Assert.False(reef.IsReady);
            Assert.InRange(reef.WaitLeft, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));
            // Thirty minutes are too few, and the 31 that follow bring the total to 61, past the
            // interval.
            Pass(h, clock, TimeSpan.FromMinutes(30));
            Assert.False(reef.IsReady);
            Pass(h, clock, TimeSpan.FromMinutes(31));
            Assert.True(reef.CollectFree());
            Assert.False(reef.CollectFree());
            DailyGiftTests.Quit(h);
        }
        // Back again across a restart of the machine, too: still one interval at the most.
        clock.Turn(TimeSpan.FromDays(-2));
        // The device clock is already two days behind the saved stamp when the machine restarts,
        // so the second launch has to settle the wait from the save.
        clock.Restart();
        using (var h = Enter(dir, clock))
        {
            var reef = Aquarium(h, Reef);
            Assert.False(reef.IsReady);
            Assert.InRange(reef.WaitLeft, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));
            Pass(h, clock, TimeSpan.FromHours(1));
            Assert.True(reef.IsReady);
        }
    }

    [Fact]
    public void A_saved_collection_ahead_of_the_clock_waits_one_interval_from_now()
    {
        var clock = new TestClock(2027, 5, 1);
        // Stamps are UTC ticks. Taken at its word, this one would mean a wait of three days and an
        // hour.
        long ahead = clock.Now.UtcDateTime.AddDays(3).Ticks;
        using var h = Enter(Player(clock, 0, r => Built(r, Reef, 3, ahead)), clock);
        var reef = Aquarium(h, Reef);
        Assert.InRange(reef.WaitLeft, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));
        Assert.True(reef.Entry.LastCollectTicks < ahead); // brought back to now
        Pass(h, clock, TimeSpan.FromHours(1));
        Assert.True(reef.CollectFree());
    }

    [Fact]
    public void Days_gone_by_pay_one_collection_not_one_per_interval_and_a_clock_put_forward_pays_none()
    {
        var clock = new TestClock(2027, 5, 1);
        using var h = Enter(Player(clock, 0, r => Built(r, Reef, 3)), clock);
        var reef = Aquarium(h, Reef);
        Assert.True(reef.CollectFree());
        // If the device clock were trusted, this would be 72 intervals; the refusal below shows
        // that the wait follows time really passed.
        clock.Turn(TimeSpan.FromDays(3)); // the device clock only: the wait is not over
        h.Step(2);
        Assert.False(reef.CollectFree());
        clock.Pass(TimeSpan.FromDays(3)); // three real days (the machine asleep, say)
        h.Step(2);
        Assert.True(reef.CollectFree());
        Assert.False(reef.CollectFree());
        // Two collections of 50 in all: the first one, and a single one for three whole days.
        Assert.Equal(100, Coins(h));
        Assert.InRange(reef.WaitLeft, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));
    }

    [Fact]
    public void The_pieces_paid_and_the_wait_survive_a_restart_of_the_game()
    {
        var clock = new TestClock(2027, 5, 1);
        var dir = Player(clock, 2000);
        using (var h = Enter(dir, clock))
        {
            // Three presses with no frames run between them must still count as three payments,
            // which open the reef; the fourth press pays one piece of the next aquarium.
            for (int i = 0; i < 3; i++) h.Click("Build Button 2");
            h.Click("Build Button 3");
            h.Run(1f);
            Assert.True(Aquarium(h, Reef).CollectFree());
            Pass(h, clock, TimeSpan.FromMinutes(20));
            DailyGiftTests.Quit(h);
        }
        // Time passes with no game running. With the 20 minutes before quitting it makes 30, so
        // half of the hour is left at the next launch.
        clock.Pass(TimeSpan.FromMinutes(10));
        using (var h = Enter(dir, clock))
        {
            var (reef, kelp) = (Aquarium(h, Reef), Aquarium(h, Reef + 1));
            Assert.False(reef.IsLock);
            Assert.Equal((true, 1), (kelp.IsLock, kelp.Entry.UnlockCount));
            // Which pieces are hidden is not saved by itself; it has to be rebuilt from the paid
            // count.
            Assert.Equal(1, kelp.Pieces.Count(p => !p.SceneObject.ActiveSelf));
            Assert.False(reef.IsReady);
            Assert.InRange(reef.WaitLeft, TimeSpan.FromMinutes(29), TimeSpan.FromMinutes(30));
            Pass(h, clock, TimeSpan.FromMinutes(30));
            Assert.True(reef.IsReady);
        }
    }

    [Fact]
    public void A_first_release_save_keeps_its_aquarium_steps_and_a_longer_list_is_left_alone()
    {
        // This save has only the older step list and no entries, so it shows how the old steps
        // turn into paid pieces.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "GameData-0.1.0.bin"));
        var old = RecordStore.Decode(bytes)!;
        Assert.Null(old.WaterFishDataSave!.Aquariums);
        old.SluviaData!.HighestLevelIndex = 10;
        // The fixture holds two steps, 1 and 2; ten zeros make twelve, two more than the aquariums
        // in the column.
        old.WaterFishDataSave.AquariumSteps!.AddRange(Enumerable.Repeat(0, 10)); // twelve: more than the column holds
        var clock = new TestClock(2027, 5, 1);
        var dir = Directory.CreateTempSubdirectory("rivulet-fish-").FullName;
        File.WriteAllBytes(Path.Combine(dir, RecordStore.FileName), RecordStore.Encode(old));
        using var h = Enter(dir, clock);
        Assert.Equal((1, true), (Aquarium(h, 0).Entry.UnlockCount, Aquarium(h, 0).IsLock));
        Assert.Equal((2, true), (Aquarium(h, 1).Entry.UnlockCount, Aquarium(h, 1).IsLock));
        // The list is grown when too short but never cut, so the two entries without an aquarium
        // stay.
        Assert.Equal(12, h.Data.WaterFishDataSave!.Aquariums!.Count);
        // The new entries are saved and read back after the old fields.
        h.Game.Records!.Save();
        var again = Saved(dir);
        // The old steps are written back beside the new entries, not dropped once they have been
        // carried over.
        Assert.Equal([1, 2], again.WaterFishDataSave!.AquariumSteps!.Take(2));
        Assert.Equal([1, 2, 0], again.WaterFishDataSave.Aquariums!.Take(3).Select(e => e.UnlockCount));
    }

    [Fact]
    public void Damaged_entries_are_mended_on_entering_instead_of_failing()
    {
        var clock = new TestClock(2027, 5, 1);
        // Three kinds of damage: a missing entry, a count below zero, and a count beyond the
        // pieces with a stamp at the very end of the range, where careless arithmetic would
        // overflow.
        var dir = Player(clock, 0, r => r.WaterFishDataSave = new AquariumRecord
        {
            Aquariums = [null!, new AquariumEntry { UnlockCount = -5 }, new AquariumEntry { UnlockCount = 99, LastCollectTicks = long.MaxValue }],
        });
        using var h = Enter(dir, clock);
        Assert.Equal((true, 0), (Aquarium(h, 0).IsLock, Aquarium(h, 0).Entry.UnlockCount)); // unreadable: starts again
        Assert.Equal((true, 0), (Aquarium(h, 1).IsLock, Aquarium(h, 1).Entry.UnlockCount));
        var kelp = Aquarium(h, 2);
        // The 99 is brought down to the three pieces there are, and a full count opens the
        // aquarium.
        Assert.Equal((false, 3), (kelp.IsLock, kelp.Entry.UnlockCount)); // every board paid: built
        Assert.InRange(kelp.WaitLeft, TimeSpan.FromMinutes(59), TimeSpan.FromHours(1)); // a stamp far ahead waits one interval
    }

    /// <summary>
    /// Left is the interval less the time since the last collection, kept between zero and one
    /// interval: 1000 to 1030 leaves 60 - 30 = 30, while 5000 to 1000 would give 4060 and is held
    /// at 60.
    /// </summary>
    [Theory]
    [InlineData(AquariumEntry.Never, 0, 0)]          // never collected: at once
    [InlineData(1000, 1000, 60)]                     // just collected: the whole interval
    [InlineData(1000, 1030, 30)]
    [InlineData(1000, 1060, 0)]
    [InlineData(1000, 1000 + 60 * 24 * 3, 0)]        // days later: ready (once)
    [InlineData(5000, 1000, 60)]                     // collected "in the future": one interval from now, no more
    public void Time_left_by_the_clock(long lastMinutes, long nowMinutes, int leftMinutes)
    {
        // Never is a marker and not a time, so it goes through as it is; multiplying it would turn
        // it into some other value.
        long last = lastMinutes == AquariumEntry.Never ? AquariumEntry.Never : lastMinutes * TimeSpan.TicksPerMinute;
        Assert.Equal(TimeSpan.FromMinutes(leftMinutes), CollectTimer.Left(last, TimeSpan.FromHours(1), nowMinutes * TimeSpan.TicksPerMinute));
    }

    /// <summary>
    /// Parts of a second round up, so 0.2 shows as 00:00:01 and zero appears only when the wait is
    /// over. Hours run on past a day: 130 hours and 65 seconds give 130:01:05.
    /// </summary>
    [Theory]
    [InlineData(3599.0, "00:59:59")]
    [InlineData(0.2, "00:00:01")]
    [InlineData(0.0, "00:00:00")]
    [InlineData(3600.0 * 130 + 65, "130:01:05")]
    public void The_wait_caption(double seconds, string caption)
        => Assert.Equal(caption, CollectTimer.Caption(TimeSpan.FromSeconds(seconds)));
}

/// <summary>Scrolling the column and the fish in it.</summary>
public class AquariumColumnTests
{
    /// <summary>
    /// The first launch only records the level that opens the mode and saves it; the second starts
    /// from that save. The caller must dispose of the harness.
    /// </summary>
    private static (GameHarness, AquariumColumn) Open()
    {
        var clock = new TestClock(2027, 5, 1);
        var dir = Directory.CreateTempSubdirectory("rivulet-fish-").FullName;
        using (var first = new GameHarness(dir, clock: clock))
        {
            first.Data.SluviaData!.HighestLevelIndex = 10;
            first.Game.Records!.Save();
        }
        var h = new GameHarness(dir, clock: clock);
        h.Run(0.3f);
        h.Click("Mode WaterFish");
        h.Run(1.5f);
        return (h, h.Game.Mode<WaterFishController>(GameMode.WaterFish)!.Column!);
    }

    /// <summary>
    /// Moves the pointer in equal parts, one per frame, so more frames mean a slower drag. Points
    /// are in world units and are converted on the way. With release false the pointer stays down,
    /// and the caller has to let go.
    /// </summary>
    private static void Drag(GameHarness h, Vector2 fromWorld, Vector2 toWorld, int frames = 20, bool release = true)
    {
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(fromWorld));
        h.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(h.ToScreen(Vector2.Lerp(fromWorld, toWorld, i / (float)frames)));
            h.Step();
        }
        if (!release) return;
        input.ReleasePointer(h.ToScreen(toWorld));
        h.Step();
    }

    [Fact]
    public void Dragging_past_the_top_gives_way_only_so_far_and_springs_back_on_release()
    {
        var (h, column) = Open();
        using var _ = h;
        Assert.Equal(column.MinOffset, column.Offset, 3);
        // Pulling the first aquarium down by far more than the column may give.
        Drag(h, new Vector2(0, 4), new Vector2(0, 4 - 3 * column.MaxOverscroll), frames: 30, release: false);
        // Held still with the pointer down, the column must stay at its limit; it may spring back
        // only after release.
        h.Run(0.3f);
        // The pull was three times the allowance, yet the column gives only one.
        Assert.Equal(column.MinOffset - column.MaxOverscroll, column.Offset, 2);
        h.Scene.Input.ReleasePointer(h.ToScreen(new Vector2(0, 4 - 3 * column.MaxOverscroll)));
        h.Run(1.5f);
        Assert.Equal(column.MinOffset, column.Offset, 3);
    }

    [Fact]
    public void A_drag_comes_to_rest_on_an_aquarium_and_wheel_and_arrow_keys_step_one_at_a_time()
    {
        var (h, column) = Open();
        using var _ = h;
        // Drags upwards by nine units, which brings lower aquariums into view and raises the
        // offset.
        Drag(h, new Vector2(0, -6), new Vector2(0, 3));
        h.Run(1.5f);
        // Where the drag ends up is left open; it only has to be one of the stops.
        Assert.Contains(column.Stops, s => MathF.Abs(s - column.Offset) < 0.01f);
        int at = column.CurrentIndex;
        Assert.True(at >= 1);

        // Scrolling by -1 goes one aquarium down, and the Up key afterwards must return to the
        // stop it left.
        h.Scene.Input.Scroll(-1);
        h.Run(1.5f);
        Assert.Equal(column.Stops[at + 1], column.Offset, 3);
        h.Scene.Input.SetKey(KeyCode.Up, true);
        h.Step();
        h.Scene.Input.SetKey(KeyCode.Up, false);
        h.Run(1.5f);
        Assert.Equal(column.Stops[at], column.Offset, 3);
        // The last aquarium rests at the bottom of the view; no stop lies beyond.
        for (int i = 0; i < 12; i++) { h.Scene.Input.Scroll(-1); h.Step(); }
        // Twelve steps are more than ten aquariums need, so the surplus has to be absorbed at the
        // end of the column.
        h.Run(2f);
        Assert.Equal(column.MaxOffset, column.Offset, 3);
    }

    [Fact]
    public void A_press_on_a_button_does_not_scroll_the_column()
    {
        var (h, column) = Open();
        using var _ = h;
        var button = h.Scene.Find("Build Button 1")!.GetComponent<Rivulet.Engine.UI.UIRect>()!;
        var (min, size) = button.CanvasRect;
        // The middle of the button in canvas units, which the pointer takes as they are; only
        // world points, as in Drag, need converting.
        var onButton = min + size * 0.5f;
        var input = h.Scene.Input;
        float before = column.Offset;
        input.PressPointer(onButton);
        h.Step();
        // The pointer travels up to 360 units off the button, far enough to scroll had the press
        // begun on the column itself.
        for (int i = 0; i < 10; i++) { input.MovePointer(onButton + new Vector2(0, 40 * i)); h.Step(); }
        Assert.False(column.IsDragging);
        input.ReleasePointer(onButton + new Vector2(0, 400));
        h.Run(0.5f);
        Assert.Equal(before, column.Offset, 3);
    }

    [Fact]
    public void Fish_keep_to_the_glass_turn_to_face_where_they_go_and_keep_swimming()
    {
        var (h, column) = Open();
        using var _ = h;
        var reef = column.Aquaria[1];
        // With two of three pieces marked as paid, a single Build completes the reef without
        // pressing for each one.
        reef.Entry.UnlockCount = 2;
        reef.Build();
        // Crabs are left out, so the checks on bounds, turning and goals below concern the
        // swimmers only.
        var fish = reef.Fishes.Where(f => f is not Crab).ToList();
        Assert.NotEmpty(fish);
        var turns = new HashSet<float>();
        // 2400 frames, long enough for a fish to reach several goals and turn round between them.
        for (int i = 0; i < 60 * 40; i++)
        {
            h.Step();
            foreach (var f in fish)
            {
                var p = f.Position;
                // The small margin allows for float rounding when a fish is right at the edge.
                Assert.InRange(p.X, reef.SwimMin.X - 1e-3f, reef.SwimMax.X + 1e-3f);
                Assert.InRange(p.Y, reef.SwimMin.Y - 1e-3f, reef.SwimMax.Y + 1e-3f);
                // Collects only values between the two ends of a turn, rounded to tenths. A fish
                // that flipped from one side to the other in a frame would add nothing, and the
                // count of three below would fail.
                if (f.Turn is > -0.9f and < 0.9f) turns.Add(MathF.Round(f.Turn, 1));
            }
        }
        Assert.All(fish, f => Assert.True(f.GoalsReached >= 3, $"{f.SceneObject.Name} reached {f.GoalsReached} goals"));
        Assert.True(turns.Count >= 3, "fish turn round through edge-on, not at a flip");
        // The pattern gives the sign a name, side. A fish may face either way when its target is
        // level with it or nearer than 0.06 across, since it has no clear side to turn to;
        // otherwise it must face the target.
        Assert.All(fish, f => Assert.True(MathF.Sign(f.Target.X - f.Position.X) is var side && (side == 0 || MathF.Abs(f.Target.X - f.Position.X) < 0.06f || side == f.Facing)));
    }
}
