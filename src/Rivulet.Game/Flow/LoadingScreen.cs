using System.Collections;
using System.Globalization;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.Flow;

/// <summary>
/// The loading screen: fills the bar while the main scene builds in the background, holds the screen for
/// at least <see cref="MinimumSeconds"/>, and shows the replacement notice instead of the game when the
/// store now names another package for it.
/// </summary>
public sealed class LoadingScreen : GameComponent
{
    public const float MinimumSeconds = 4.5f;

    /// <summary>Progress bar fill, 0..1, and its percentage text.</summary>
    public float FillAmount;
    public string PercentText = "0%";
    /// <summary>Puppet rigs to read ahead so no character stalls later.</summary>
    public string[] RigsToPreload = ["Rigs/tank", "Rigs/fish", "Rigs/crab"];
    public bool ShowsMovedNotice;
    /// <summary>The bar, its text and the notice panel on screen (optional: tests run without them).</summary>
    public UIImage? FillImage;
    public UIText? LoadingText;
    public SceneObject? MovedNotice;
    public SceneManager? Scenes;
    public string MainScene = GameBoot.MainSceneName;

    private SceneLoad? _load;

    protected override void Awake()
    {
        ShowsMovedNotice = false;
        MovedNotice?.SetActive(false);
        Show(0);
    }

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        yield return Wait.EndOfFrame;
        if (Scenes == null) { Log.Error("loading screen: no scenes to load"); yield break; }
        _load = Scenes.LoadAsync(MainScene);
        _load.AllowActivation = false;
        yield return Wait.EndOfFrame;

        float timer = 0;
        while (_load.Progress < 0.9f)
        {
            timer += Time.DeltaTime;
            Show(_load.Progress * 0.5f);
            yield return null;
        }

        foreach (var rig in RigsToPreload)
            if (Resources.Exists(rig)) Resources.LoadText(rig, "json");

        float t = MinimumSeconds - timer;
        if (t <= 0) t = 1f;
        timer = 0;
        while (timer < t)
        {
            timer += Time.DeltaTime;
            Show(_load.Progress * 0.5f + Math.Min(timer / t, 1f) * 0.5f);
            yield return null;
        }
        Show(1f);

        if (ShouldShowReplacementNotice())
        {
            ShowsMovedNotice = true;
            MovedNotice?.SetActive(true);
            Log.Info("loading: this game has moved; showing the notice");
            yield break;
        }
        yield return Wait.EndOfFrame;
        _load.AllowActivation = true;
    }

    private int _shownPercent = -1;

    private void Show(float fill)
    {
        FillAmount = Math.Clamp(fill, 0f, 1f);
        if (FillImage != null) FillImage.FillAmount = FillAmount;
        int percent = (int)MathF.Round(FillAmount * 100f);
        if (percent == _shownPercent) return; // a new text only when the number changes
        _shownPercent = percent;
        PercentText = string.Format(CultureInfo.InvariantCulture, "{0:0}%", FillAmount * 100f);
        if (LoadingText != null) LoadingText.Text = PercentText;
    }

    /// <summary>The store names another package for this game, and the player has played before.</summary>
    public bool ShouldShowReplacementNotice()
    {
        var package = Game.Settings.GetString("PackageName", Application.Identifier);
        if (package == Application.Identifier) return false;
        // The record is not loaded yet: a player who has never saved is new.
        var save = Path.Combine(Game.Options.DataDirectory, RecordStore.FileName);
        return File.Exists(save);
    }
}
