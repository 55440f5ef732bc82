using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// An aquarium's captions and buttons on the interface, kept over the aquarium as the column scrolls: its
/// name and what it pays above the glass; under it the build button with the price of a piece (and the
/// pieces paid so far), or, once built, the collect button, or while it waits the time left and the advert
/// button that pays at once. The cards live on the play screen's mode layer, under its header.
/// </summary>
public sealed class AquariumCard : GameComponent
{
    public const string WaitFormat = "Wait for <size=42><color=#1F6FD1>{0}</color></size> or";

    public Aquarium Aquarium = null!;
    public AquariumColumn Column = null!;
    public UIRect Rect = null!;
    public UIText Title = null!, Pays = null!, Progress = null!, Wait = null!;
    public UIButton Build = null!, Collect = null!, Advert = null!;
    /// <summary>The name plate and the button row fade out as they pass under the header.</summary>
    public CanvasGroup PlateRow = null!, ButtonRow = null!;
    /// <summary>Where the header's band ends (canvas units from the bottom): what goes above it fades.</summary>
    public const float HeaderLine = 1920f - 300f, FadeDistance = 90f;
    private UIText _buildLabel = null!;
    private UIRect _plateRect = null!, _buttonRect = null!;
    private long _shownSeconds = -1;
    private int _shownCount = -1;

    /// <summary>Canvas units per world unit at the column's camera size.</summary>
    public static float Scale(AquariumColumn column) => 1920f / (2f * column.CameraSize);

    public static void MakeAll(AquariumColumn column)
    {
        var play = GameState.Of(column.Scene).UI?.Play;
        if (play?.ModeLayer is not { } layer) return;
        RemoveAll(column);
        var cards = new List<AquariumCard>();
        foreach (var a in column.Aquaria) cards.Add(Make(layer, column, a, Scale(column)));
        // Enter presses the button of the aquarium the column rests on.
        play.ModeMainButton = () => column.CurrentIndex < cards.Count ? cards[column.CurrentIndex].ShownButton : null;
    }

    public static void RemoveAll(AquariumColumn column)
    {
        var play = GameState.Of(column.Scene).UI?.Play;
        if (play?.ModeLayer is not { } layer) return;
        play.ModeMainButton = null;
        foreach (var child in layer.Children.ToList()) column.Scene.DestroyNow(child);
    }

    /// <summary>The one button it shows now: build, collect or the advert.</summary>
    public UIButton ShownButton => Aquarium.IsLock ? Build : Aquarium.IsReady ? Collect : Advert;

    private static AquariumCard Make(SceneObject layer, AquariumColumn column, Aquarium a, float k)
    {
        int n = a.Index + 1;
        var root = Widgets.Element(layer, $"Aquarium Card {n}", Vector2.Zero, Vector2.Zero, new Vector2(a.GlassSize.X * k, a.Height * k));
        var card = root.AddComponent<AquariumCard>(c => { c.Aquarium = a; c.Column = column; c.Rect = root.GetComponent<UIRect>()!; });
        float top = a.GlassSize.Y * 0.5f * k, bottom = -(a.GlassSize.Y * 0.5f + 1.15f) * k;

        var plateRow = Widgets.Element(root, "Plate Row", Widgets.Middle, new Vector2(0, top + 78), new Vector2(720, 124));
        card.PlateRow = plateRow.AddComponent<CanvasGroup>();
        card._plateRect = plateRow.GetComponent<UIRect>()!;
        var row = Widgets.Element(root, "Button Row", Widgets.Middle, new Vector2(0, bottom), new Vector2(a.GlassSize.X * k, 124));
        card.ButtonRow = row.AddComponent<CanvasGroup>();
        card._buttonRect = row.GetComponent<UIRect>()!;
        var plate = Widgets.Element(plateRow, "Name Plate", Widgets.Middle, Vector2.Zero, new Vector2(720, 124));
        plate.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Sliced = true; i.Color = a.FrameColor; i.RaycastTarget = false; });
        card.Title = Widgets.Label(plate, "Name", Widgets.Middle, new Vector2(0, 20), new Vector2(680, 70), a.Title.ToUpperInvariant(), 52, Color.White, bold: true);
        card.Title.Shadow = Widgets.TextShadow;
        string hours = a.RewardHours == 1f ? "hour" : a.RewardHours < 1f ? string.Create(CultureInfo.InvariantCulture, $"{a.RewardHours * 60:0} min") : string.Create(CultureInfo.InvariantCulture, $"{a.RewardHours:0.#} hours");
        card.Pays = Widgets.Label(plate, "Pays", Widgets.Middle, new Vector2(0, -32), new Vector2(680, 46),
            string.Format(CultureInfo.InvariantCulture, "{0} <sprite=0> every {1}", Widgets.Coins(a.RewardValue), hours), 36, Color.White.WithAlpha(0.92f));

        card.Build = Widgets.Button(row, $"Build Button {n}", Widgets.Middle, new Vector2(60, 0), new Vector2(560, 124), "", "button_green", () => card.OnBuild(), 54);
        card._buildLabel = Widgets.Label(card.Build.SceneObject, "Label", Widgets.Middle, new Vector2(0, 6), new Vector2(530, 108),
            string.Format(CultureInfo.InvariantCulture, "BUILD  <sprite=0> {0}", Widgets.Coins(a.BuildCost)), 54, Color.White, bold: true);
        card._buildLabel.Shadow = Widgets.TextShadow;
        var badge = Widgets.Element(row, "Progress Badge", Widgets.Middle, new Vector2(-310, 0), new Vector2(150, 104));
        badge.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Sliced = true; i.Color = Color.White.WithAlpha(0.95f); i.RaycastTarget = false; });
        card.Progress = Widgets.Label(badge, "Progress", Widgets.Middle, new Vector2(0, 2), new Vector2(140, 96), "0/3", 48, Widgets.Ink, bold: true);

        card.Collect = Widgets.Button(row, $"Collect Button {n}", Widgets.Middle, new Vector2(0, 0), new Vector2(560, 124),
            string.Format(CultureInfo.InvariantCulture, "COLLECT  {0} <sprite=0>", Widgets.Coins(a.RewardValue)), "button_orange", () => card.OnCollect(), 54);
        card.Wait = Widgets.Label(row, "Wait", Widgets.Middle, new Vector2(-225, 0), new Vector2(460, 110), "", 36, Widgets.Ink, bold: true);
        card.Wait.Wrap = false;
        card.Advert = Widgets.Button(row, $"Advert Button {n}", Widgets.Middle, new Vector2(230, 0), new Vector2(400, 124),
            string.Format(CultureInfo.InvariantCulture, "     {0} <sprite=0>", Widgets.Coins(a.RewardValue)), "button_blue", () => card.OnAdvert(), 50);
        Widgets.Picture(card.Advert.SceneObject, "Advert Icon", new Vector2(0, 0.5f), new Vector2(66, 4), new Vector2(64, 64), "icon_video");
        card.Refresh();
        return card;
    }

    private void OnBuild()
    {
        Game.UI?.Click();
        Aquarium.TryBuild();
        Refresh();
    }

    private void OnCollect()
    {
        Game.UI?.Click();
        Aquarium.CollectFree();
        Refresh();
    }

    private void OnAdvert()
    {
        Game.UI?.Click();
        Game.Mode<WaterFishController>(GameMode.WaterFish)?.RequestAdvertCollect(Aquarium.Index);
    }

    /// <summary>Which buttons show, from the aquarium's state and the clock.</summary>
    public void Refresh()
    {
        bool locked = Aquarium.IsLock;
        bool ready = Aquarium.IsReady;
        Build.SceneObject.SetActive(locked);
        Progress.SceneObject.Parent!.SetActive(locked);
        if (_shownCount != Aquarium.Entry.UnlockCount)
        {
            _shownCount = Aquarium.Entry.UnlockCount;
            Progress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _shownCount, Aquarium.Pieces.Count);
        }
        Collect.SceneObject.SetActive(!locked && ready);
        Advert.SceneObject.SetActive(!locked && !ready);
        Wait.SceneObject.SetActive(!locked && !ready);
        if (!locked && !ready)
        {
            // A new caption only when the second shown changes: nothing is made anew every frame.
            var left = Aquarium.WaitLeft;
            long seconds = CollectTimer.WholeSeconds(left);
            if (seconds != _shownSeconds) { _shownSeconds = seconds; Wait.Text = string.Format(CultureInfo.InvariantCulture, WaitFormat, CollectTimer.Caption(left)); }
        }
    }

    protected override void LateUpdate()
    {
        if (Aquarium == null || Aquarium.SceneObject == null || Scene.MainCamera is not { } cam) return;
        Refresh();
        // Over the aquarium, wherever the column has scrolled it.
        var screen = cam.WorldToScreenPoint(Aquarium.Transform.Position).XY();
        float k = 1920f / Math.Max(1, Scene.ScreenHeight);
        Rect.AnchoredPosition = screen * k;
        float scale = cam.OrthographicSize > 0 ? Column.CameraSize / cam.OrthographicSize : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Fade(PlateRow, _plateRect);
        Fade(ButtonRow, _buttonRect);
    }

    private static void Fade(CanvasGroup group, UIRect rect)
    {
        float y = rect.Layout.LocalToCanvas(Vector2.Zero).Y;
        float alpha = Math.Clamp((HeaderLine - y) / FadeDistance, 0f, 1f);
        group.Alpha = alpha;
        group.Interactable = group.BlocksRaycasts = alpha > 0.5f;
    }
}
