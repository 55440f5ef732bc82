/*
 * Lights a fuse when an active water drop enters the trigger, or when other code calls
 * DoDelayDestruction, and ends in one blast. IsLit lets the fuse start only once, and the Fuse
 * routine waits before calling Explode. Meanwhile Update animates the drawing, until Exploded
 * stops it. The blast stamps the sand, pushes nearby drops, then hides the body and plays the
 * effects.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>A mine: any drop or a laser lights its fuse; 0.33 s later it blows the water around it away.</summary>
public sealed class Mine : GameComponent
{
    public SceneObject? MineBody;
    public Transform? Art;
    public Vector2 StampSize = new(4, 4);
    public int DigMask = ~0;
    public int WaterMask = 1 << GameLayers.Water;
    public float Force = 5f;
    public float Radius = 4f;
    public bool IsLit;
    public bool Exploded;
    public float ArtOffsetScaleMax = 0.025f, ArtOffsetScaleSpeed = 22f, ArtScaleDecreaseSpeed = 0.9f;
    private Vector3 _artScale = Vector3.One;
    private PressPulse _pulse;
    private static readonly WaitForSeconds _fuse = new(0.33f);
    [NonSerialized] private readonly Collider2D[] _blast = new Collider2D[256];

    protected override void Start()
    {
        MineBody ??= SceneObject;
        if (Art != null) _artScale = Art.LocalScale;
    }

    protected override void Update()
    {
        if (Exploded) return;
        _pulse.Step(Art, _artScale, ArtOffsetScaleMax, ArtOffsetScaleSpeed);
        if (!IsLit || Art == null) return;
        // Shrinks the rest scale, not the drawing itself, because the pulse rewrites LocalScale
        // from it each frame.
        _artScale -= _artScale * ArtScaleDecreaseSpeed * Time.DeltaTime;
        Art.LocalRotation = Game.Random.Range(-5f, 5f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsLit && other.SceneObject.GetComponent<WaterDrop>() is { } p && p.IsActive()) DoDelayDestruction();
    }

    public void DoDelayDestruction()
    {
        if (IsLit || Exploded) return;
        IsLit = true;
        ArtOffsetScaleSpeed *= 2f;
        StartRoutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        yield return _fuse;
        // The mine may have been destroyed or switched off during the wait.
        if (!IsDestroyed && SceneObject.ActiveInHierarchy) Explode();
    }

    /// <summary>Pushes every drop within <see cref="Radius"/> outward, harder the nearer it is.</summary>
    public void Explode()
    {
        Exploded = true;
        var at = Transform.Position.XY();
        Scene.Sand.StampAll(new Rivulet.Engine.Sand.SandStamp(at, StampSize), DigMask);
        // Fills at most 256 slots, so drops beyond that get no push.
        int n = Scene.Physics.OverlapCircleNonAlloc(at, Radius, _blast, WaterMask);
        for (int i = 0; i < n; i++)
        {
            var c = _blast[i];
            _blast[i] = null!;
            if (c.SceneObject.GetComponent<WaterDrop>() is not { } p || p.GetRigidbody2D() is not { } body) continue;
            var offset = body.Position - at;
            // Falls off linearly: at distance 1 with Radius 4, strength is 0.75 and the force
            // 3.75.
            float strength = 1f - offset.Length() / Radius;
            // A collider can overlap the circle while its body's position lies outside, making
            // strength negative, which would pull the drop inward.
            if (strength < 0) strength = Game.Random.Value / 5f;
            // A drop exactly at the centre has no direction, and normalizing zero gives NaN.
            if (offset.LengthSquared() > 0) body.AddForce(Vector2.Normalize(offset) * strength * Force);
        }
        MineBody?.SetActive(false);
        Game.Shake?.Shake(0.15f, 0.1f);
        Game.Vibration?.Buzz();
        Game.Effects?.PlayMineDestroy(Transform.Position);
        Game.Sounds?.Play(Cue.MineBlast);
    }
}
