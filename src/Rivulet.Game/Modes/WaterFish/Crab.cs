using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// A crab on the sand of an aquarium: it stays where it was put, shuffles and idles by turns, and waves its
/// claws when tapped.
/// </summary>
public sealed class Crab : Fish
{
    /// <summary>Seconds between idle changes, and how long a reaction lasts.</summary>
    [ContentRange(0.1, 60)] public float IdleSeconds = 3f;
    [ContentRange(0.1, 60)] public float ActionSeconds = 1f;
    /// <summary>The rig's skin and its animations.</summary>
    public string Skin = "red";
    public string IdleAnimation = "idle", ShuffleAnimation = "walk", TapAnimation = "cheer";
    /// <summary>How near the finger must land to count as a tap on it (world units).</summary>
    [ContentRange(0.1, 5)] public float TapRadius = 0.8f;

    [NonSerialized] public float IdleCooldown;
    /// <summary>Taps it reacted to (what tests look at).</summary>
    [NonSerialized] public int Taps;
    private SkeletalPuppet? _puppet;

    public override void OnStart(Aquarium aquarium)
    {
        BaseScale = Random.Range(ScaleRange.X, ScaleRange.Y);
        Transform.LocalScale = new Vector3(BaseScale, BaseScale, 1);
        _puppet = GetComponent<SkeletalPuppet>() ?? SceneObject.AddComponent<SkeletalPuppet>(p => { p.RigPath = "Rigs/crab"; p.SortingOrder = Order; });
        _puppet.SetSkin(Skin);
        WasSetUp = true;
        Lock();
    }

    public override void Unlock(bool quiet)
    {
        if (!IsLock) return;
        base.Unlock(quiet);
        Play(ShuffleAnimation);
        IdleCooldown = ActionSeconds;
    }

    protected override void Update()
    {
        if (IsLock) return;
        var input = Scene.Input;
        if (input.PointerPressed && Game.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>() is not { IsPointerOverUI: true })
        {
            var p = Game.PointerWorld.XY();
            bool onMe = Vector2.DistanceSquared(p, Transform.Position.XY() + new Vector2(0, 0.3f * BaseScale)) <= TapRadius * TapRadius * BaseScale * BaseScale;
            if (onMe) { Taps++; Play(TapAnimation); IdleCooldown = ActionSeconds; Bubble(); }
        }
        IdleCooldown -= Time.DeltaTime;
        if (IdleCooldown > 0) return;
        Play(Random.Value > 0.5f ? IdleAnimation : ShuffleAnimation);
        IdleCooldown = IdleSeconds;
        Bubble();
    }

    private void Play(string animation) => _puppet?.SetAnimation(animation, loop: true);

    private void Bubble()
    {
        if (Random.Value <= BubbleChance) Game.Effects?.PlayFishBubble(Transform.Position + new Vector3(0, 0.6f * BaseScale, 0));
    }
}
