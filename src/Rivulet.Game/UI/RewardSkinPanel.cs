using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>A skin granted by a chest, the daily gift or a draw: shown off with fireworks.</summary>
public sealed class RewardSkinPanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "RewardSkin";
    public UIText? SkinName;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 960), "YOU GOT A SKIN!");
        Widgets.Picture(card, "Skin", Widgets.Middle, new Vector2(0, 120), new Vector2(300, 300), "star", Color.FromBytes(0xFF, 0xC8, 0x2E));
        SkinName = Widgets.Label(card, "Skin Name", Widgets.Middle, new Vector2(0, -90), new Vector2(800, 100), "", 64, Widgets.Ink, bold: true);
        _ok = CloseButton(card, "GREAT!", 130);
    }

    public void Setup(int skinIndex, SkinInfo? skin)
    {
        if (SkinName != null) SkinName.Text = skin?.Name ?? "";
    }

    public override void Show()
    {
        base.Show();
        Game.Fireworks?.PlayWin();
    }
}
