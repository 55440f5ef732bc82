/*
 * Fills one fixed grid of 16 buttons with whichever chapter is open. Setup must run before Show:
 * it picks the mode, chapter and highlighted slot, and Show then reaches Refresh through the base
 * class. Refresh turns slots into level indices by adding 16 per chapter, while Update brings the
 * buttons in one by one and reads the keys and the wheel. Page and MoveSelection change the
 * chapter or the highlight and redraw, and a click turns the slot back into a level index for
 * PlayLevel.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// A mode's levels in chapters of 16: played levels can be replayed, the current one glows, the rest are
/// locked. Chapter arrows (or the wheel) page; the arrow keys move a highlight and Enter plays it.
/// </summary>
public sealed class LevelSelectPanel : Panel
{
    public const int PerChapter = 16, Columns = 4;
    public const string ChapterFormat = "{0}/{1}", LevelFormat = "LEVEL {0:00}/{1:00}";

    public override string ScreenName => "SelectLevel";
    public GameMode Mode { get; private set; } = ModeRegistry.Main.Mode;
    public int Chapter { get; private set; }
    public int ChapterCount { get; private set; } = 1;
    /// <summary>The highlighted button (keyboard), 0..15.</summary>
    public int Selected { get; private set; }
    public readonly List<LevelButton> Buttons = new();
    public UIText? Title, ChapterText, LevelText;
    private UIButton? _back, _next;
    private UIImage? _banner;
    private float _reveal;
    private int _revealed;

    /// <summary>
    /// Null when the selected slot holds no level, for instance after paging to a short last
    /// chapter, so Enter then has no button to press.
    /// </summary>
    public override UIButton? MainButton => Selected < Buttons.Count && Buttons[Selected].Shown ? Buttons[Selected].Button : null;

    protected override void OnBuild()
    {
        var root = SceneObject;
        Widgets.Backdrop(root, Color.White, "background");
        Widgets.IconButton(root, "Back Button", Widgets.TopLeft, new Vector2(112, -112), "icon_arrow_left", () => OnBack());
        HomePanel.HeaderCoins(root);
        _banner = Widgets.Picture(root, "Banner", Widgets.Top, new Vector2(0, -300), new Vector2(860, 170), "rounded", Widgets.Blue);
        _banner.PreserveAspect = false;
        _banner.Sliced = true;
        Title = Widgets.Label(root, "Mode Title", Widgets.Top, new Vector2(0, -300), new Vector2(800, 140), "", 80, Color.White, bold: true);
        Title.Shadow = Widgets.TextShadow;
        LevelText = Widgets.Label(root, "Progress", Widgets.Top, new Vector2(0, -450), new Vector2(800, 80), "", 50, Widgets.Ink, bold: true);
        for (int i = 0; i < PerChapter; i++)
        {
            // The lambda needs its own copy: a for variable is shared by all the lambdas made in
            // the loop, so each click would otherwise pass 16.
            int slot = i;
            // Columns are 230 apart and centred on 0 (-345 to 345), rows go down by 220. Slot 6 is
            // column 2, row 1, so it sits at (115, 30).
            float x = -345 + 230 * (i % Columns), y = 250 - 220 * (i / Columns);
            Buttons.Add(LevelButton.Build(root, $"Level Slot {i + 1}", new Vector2(x, y), () => OnLevel(slot)));
        }
        _back = Widgets.IconButton(root, "Previous Chapter", Widgets.Bottom, new Vector2(-300, 260), "icon_arrow_left", () => Page(-1), 130, "button_round");
        _next = Widgets.IconButton(root, "Next Chapter", Widgets.Bottom, new Vector2(300, 260), "icon_arrow_right", () => Page(1), 130, "button_round");
        ChapterText = Widgets.Label(root, "Chapter", Widgets.Bottom, new Vector2(0, 260), new Vector2(300, 100), "1/1", 60, Widgets.Ink, bold: true);
    }

    /// <summary>Before showing: the mode, its look and the chapter holding its current level.</summary>
    public void Setup(GameMode mode)
    {
        Mode = mode;
        // An unknown mode borrows the main mode's title and colour, but Mode keeps the value asked
        // for.
        var definition = Game.Definition(mode) ?? ModeRegistry.Main;
        if (Title != null) Title.Text = definition.Title;
        if (_banner != null) _banner.Color = definition.Color;
        int total = Game.Catalogue(mode)?.TotalLevel ?? 0;
        // Rounds up, so 33 levels give 48 / 16 = 3 chapters and 32 give 2. With no levels the
        // count is still 1, which keeps the clamp in Page valid.
        ChapterCount = Math.Max(1, (total + PerChapter - 1) / PerChapter);
        // A saved index past the end falls on the last level. The inner Max keeps the upper bound
        // at 0 or more, since Math.Clamp throws when it is below the lower one.
        int current = Math.Clamp(Game.Progress(mode)?.LevelIndex ?? 0, 0, Math.Max(0, total - 1));
        Chapter = Math.Min(current / PerChapter, ChapterCount - 1);
        // Level index 37 gives chapter 2 and slot 5.
        Selected = current % PerChapter;
    }

    public override void Show()
    {
        // Runs first because it calls Refresh, which sets the Shown flags that the reveal in
        // Update goes by.
        base.Show();
        // The buttons appear one after another.
        foreach (var b in Buttons) b.SceneObject.SetActive(false);
        _revealed = 0;
        _reveal = 0;
    }

    /// <summary>
    /// Decides what the 16 slots stand for but does not switch the buttons themselves on, so a
    /// refresh during the reveal does not cut it short.
    /// </summary>
    public override void Refresh()
    {
        var levels = Game.Catalogue(Mode);
        var progress = Game.Progress(Mode);
        int total = levels?.TotalLevel ?? 0, highest = progress?.HighestLevelIndex ?? 0, current = progress?.LevelIndex ?? 0;
        for (int i = 0; i < Buttons.Count; i++)
        {
            int index = i + PerChapter * Chapter;
            var look = LevelLook.Locked;
            bool exists = index < total;
            if (exists)
            {
                // levels cannot be null here: without a catalogue total is 0 and no slot exists.
                bool open = index <= highest && levels!.IsUnlocked(index);
                // Locked is tested first, so a current level that is not open still shows its
                // lock.
                look = !open ? LevelLook.Locked : index == current ? LevelLook.Current : LevelLook.Played;
            }
            Buttons[i].Setup(index, exists, look, i == Selected);
        }
        _back?.SceneObject.SetActive(Chapter > 0);
        _next?.SceneObject.SetActive(Chapter < ChapterCount - 1);
        if (ChapterText != null) ChapterText.Text = string.Format(CultureInfo.InvariantCulture, ChapterFormat, Chapter + 1, ChapterCount);
        // The highest index counts from 0, so index 7 of 40 levels reads "LEVEL 08/40". The Min
        // keeps the first number from passing the total.
        if (LevelText != null) LevelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, Math.Min(highest + 1, total), total);
    }

    private void Page(int by)
    {
        // At the first or last chapter the clamp gives back the same number, and the method
        // returns without a click sound or a redraw.
        int next = Math.Clamp(Chapter + by, 0, ChapterCount - 1);
        if (next == Chapter) return;
        UI.Click();
        Chapter = next;
        Refresh();
        foreach (var b in Buttons) b.SceneObject.SetActive(b.Shown);
        // A turned chapter appears at once: counting all buttons as revealed stops the staggered
        // entrance in Update.
        _revealed = Buttons.Count;
    }

    private void OnLevel(int slot)
    {
        UI.Click();
        Selected = slot;
        UI.Screens.PlayLevel(Mode, slot + PerChapter * Chapter);
    }

    public override void OnBack()
    {
        UI.Click();
        UI.Back();
    }

    protected override void Update()
    {
        // Comes before the IsShown test because the fade-out runs after IsShown has turned false;
        // skipping it would leave the panel on screen.
        base.Update();
        if (!IsShown) return;
        if (_revealed < Buttons.Count)
        {
            _reveal += Time.UnscaledDeltaTime;
            // Button n is due at 0.035 × n seconds, so the first comes at once and the last at
            // 0.525. The loop lets a slow frame catch up: after 0.1 seconds three buttons are out.
            while (_revealed < Buttons.Count && _reveal >= 0.035f * _revealed)
            {
                var b = Buttons[_revealed++];
                b.SceneObject.SetActive(b.Shown);
            }
        }
        var input = Scene.Input;
        int move = input.GetKeyDown(KeyCode.Right) ? 1 : input.GetKeyDown(KeyCode.Left) ? -1
                 : input.GetKeyDown(KeyCode.Down) ? Columns : input.GetKeyDown(KeyCode.Up) ? -Columns : 0;
        if (move != 0) MoveSelection(move);
        // Scrolling down (a negative delta) goes to the next chapter, scrolling up to the one
        // before.
        if (input.ScrollDelta != 0) Page(input.ScrollDelta < 0 ? 1 : -1);
    }

    /// <summary>Moves the highlight; past the first or last button it turns the chapter.</summary>
    private void MoveSelection(int by)
    {
        // Down from slot 14 gives 18, which turns the chapter and lands on slot 2, keeping the
        // column. With no chapter to turn to, the value is clamped below.
        int at = Selected + by;
        if (at < 0 && Chapter > 0) { Page(-1); at += PerChapter; }
        else if (at >= PerChapter && Chapter < ChapterCount - 1) { Page(1); at -= PerChapter; }
        // After the clamp the highlight steps back to the nearest slot with a level: in a chapter
        // of 5, Down from slot 3 gives 7 and ends on 4. This reads the Shown flags that Page has
        // just refreshed.
        at = Math.Clamp(at, 0, PerChapter - 1);
        while (at > 0 && !Buttons[at].Shown) at--;
        Selected = at;
        // Page redrew with the old Selected, so the rings are set again here.
        for (int i = 0; i < Buttons.Count; i++) Buttons[i].Highlight(i == Selected);
    }
}

public enum LevelLook { Locked, Played, Current }

/// <summary>One level of the grid: its number, locked, played or current.</summary>
public sealed class LevelButton
{
    public const string NumberFormat = "{0:00}";
    public UIButton Button = null!;
    public UIImage Background = null!, Lock = null!, Ring = null!;
    public UIText Number = null!;
    /// <summary>
    /// Whether the slot holds a level, not whether the button is visible now; the panel switches
    /// the button on from this flag.
    /// </summary>
    public bool Shown;
    public int LevelIndex;
    public LevelLook Look;
    public SceneObject SceneObject => Button.SceneObject;

    public static LevelButton Build(SceneObject parent, string name, Vector2 at, Action onClick)
    {
        var b = new LevelButton();
        b.Button = Widgets.Button(parent, name, Widgets.Middle, at, new Vector2(190, 190), "", "button_blue", onClick);
        var o = b.Button.SceneObject;
        b.Background = o.GetComponent<UIImage>()!;
        b.Number = Widgets.Label(o, "Number", Widgets.Middle, new Vector2(0, 8), new Vector2(170, 120), "01", 72, Color.White, bold: true);
        b.Number.Shadow = Widgets.TextShadow;
        b.Lock = Widgets.Picture(o, "Lock", Widgets.Middle, new Vector2(0, 6), new Vector2(90, 90), "lock");
        b.Ring = Widgets.Picture(o, "Highlight", Widgets.Middle, Vector2.Zero, new Vector2(226, 226), "ring", Color.FromBytes(0xFF, 0xC8, 0x2E));
        return b;
    }

    /// <summary>
    /// Rebinds the same button to another level whenever the panel refreshes, so it must set all
    /// that depends on the level, including what an earlier look switched off.
    /// </summary>
    public void Setup(int levelIndex, bool exists, LevelLook look, bool highlighted)
    {
        LevelIndex = levelIndex;
        Look = look;
        Shown = exists;
        Number.Text = string.Format(CultureInfo.InvariantCulture, NumberFormat, levelIndex + 1);
        Background.SpriteId = look switch { LevelLook.Current => "button_orange", LevelLook.Played => "button_green", _ => "button_grey" };
        // Number and lock share the middle of the button, so exactly one of them is on.
        Number.SceneObject.SetActive(look != LevelLook.Locked);
        Lock.SceneObject.SetActive(look == LevelLook.Locked);
        Highlight(highlighted);
    }

    public void Highlight(bool on) => Ring.SceneObject.SetActive(on);
}
