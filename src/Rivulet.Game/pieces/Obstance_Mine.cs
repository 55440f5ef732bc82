/*
 * Runs a mine from ignition to blast. A drop entering the trigger, or an outside caller, reaches
 * DoDelayDestruction, which sets isDoDestruction and starts the Fuse routine; Fuse then calls
 * Explode. Meanwhile Update pulses the picture and, once lit, shrinks and jitters it until
 * exploded is set.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>A mine: any drop or a laser lights its fuse; 0.33 s later it blows the water around it away.</summary>
public sealed class Obstance_Mine : Component
{
    public SceneObject? mine;
    public Transform? gfx_Trans;
    public Vector2 StampSize = new(4, 4);
    public int Dig_Mask = ~0;
    public int water_Mask = 1 << GameLayers.Water;
    public float force = 5f;
    public float radius = 4f;
    public bool isDoDestruction;
    public bool exploded;
    public float gfx_OffsetScaleMax = 0.025f, gfx_OffsetScaleSpeed = 22f, gfx_ScaleDecreaseSpeed = 0.9f;
    private Vector3 gfx_Scale = Vector3.One;
    private PressPulse pulse;
    private static readonly WaitForSeconds fuse = new(0.33f);
    [NonSerialized] private readonly Collider2D[] blast = new Collider2D[256];

    protected override void Start()
    {
        mine ??= SceneObject;
        if (gfx_Trans != null) gfx_Scale = gfx_Trans.LocalScale;
    }

    protected override void Update()
    {
        if (exploded) return;
        pulse.Step(gfx_Trans, gfx_Scale, gfx_OffsetScaleMax, gfx_OffsetScaleSpeed);
        if (!isDoDestruction || gfx_Trans == null) return;
        // Shrinks the scale handed to the pulse, so both effects combine. The loss is
        // proportional: at 0.9 per second about 74% of the size is left after 0.33 s.
        gfx_Scale -= gfx_Scale * gfx_ScaleDecreaseSpeed * Time.DeltaTime;
        gfx_Trans.LocalRotation = GameRandom.Shared.Range(-5f, 5f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isDoDestruction && other.SceneObject.GetComponent<MetaballParticleClass>() is { } p && p.IsActive()) DoDelayDestruction();
    }

    public void DoDelayDestruction()
    {
        // Lets the fuse start only once, which also keeps the pulse speed from doubling again with
        // each further drop.
        if (isDoDestruction || exploded) return;
        isDoDestruction = true;
        gfx_OffsetScaleSpeed *= 2f;
        StartRoutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        yield return fuse;
        // The mine may have been destroyed or switched off during the wait.
        if (!IsDestroyed && SceneObject.ActiveInHierarchy) Explode();
    }

    /// <summary>Pushes every drop within <see cref="radius"/> outward, harder the nearer it is.</summary>
    public void Explode()
    {
        exploded = true;
        var at = Transform.Position.XY();
        Rivulet.Engine.Sand.SandRegistry.StampAll(Scene, new Rivulet.Engine.Sand.SandStamp(at, StampSize), Dig_Mask);
        int n = Scene.Physics.OverlapCircleNonAlloc(at, radius, blast, water_Mask);
        for (int i = 0; i < n; i++)
        {
            var c = blast[i];
            // Drops the reference so the reused buffer does not keep old colliders alive.
            blast[i] = null!;
            if (c.SceneObject.GetComponent<MetaballParticleClass>() is not { } p || p.GetRigidbody2D() is not { } body) continue;
            var offset = body.Position - at;
            // Falls linearly from 1 at the centre to 0 at the radius: with radius 4 and force 5, a
            // drop 1 unit away gets 3.75 and one 3 units away 1.25.
            float strength = 1f - offset.Length() / radius;
            // A collider can overlap the circle while its body's position lies outside; the
            // negative strength would pull it inward, so a small random push replaces it.
            if (strength < 0) strength = GameRandom.Shared.Value / 5f;
            if (offset.LengthSquared() > 0) body.AddForce(Vector2.Normalize(offset) * strength * force);
        }
        mine?.SetActive(false);
        CameraShake.ShakeHandle(0.15f, 0.1f);
        VibrationListener.Vibration_Handle();
        EffectManager.instance?.Play_MineDestroy(Transform.Position);
        GameController.instance?.PlayClip_MineDestroy();
    }
}
