using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>
/// A pull-out pin: a swipe along its pull direction (its own down) or a quick tap slides it out and sends it
/// off screen. If its tip meets another pin on the way it jams, shakes and slides back to rest.
/// </summary>
public sealed class PullPin : GameComponent, IPlayerPiece
{
    /// <summary>The drawing: the rod along its own x (the pin's y), with <see cref="RingArt"/> at its ring end.</summary>
    public Transform? Art, RingArt;
    public Collider2D? HandleCollider;
    public Collider2D? BodyCollider;
    public Transform? Pos0Transform, Pos1Transform;
    /// <summary>Length of the bar in world units; the prefab lays its parts out from it.</summary>
    [ContentRange(0.2, 30)] public float Length = 3f;
    public PinTip? Head;
    /// <summary>Without a pulled-out marker: how far the pin travels before it flies off.</summary>
    [ContentRange(0, 30)] public float PullDistance;
    public float ArtOffsetScaleMax = 0.025f;
    public float ArtOffsetScaleSpeed = 22f;
    public float DrawAngle = 45f;
    public float DrawDistance = 0.15f;
    [ContentRange(0, 10)] public float ClickTime = 0.25f;

    public Vector3 ArtScale = Vector3.One;
    public float ArtRotate;
    public Vector2 DrawDirect;
    public float DrawDistance2;
    public Vector3 Pos0, Pos1, Pos2;
    public bool IsHeld;
    public float ClickTimeLeft;
    public Vector3 LastPointer;
    public bool WasDraw, IsMoving, IsJammed;

    [NonSerialized] private Routine? _doShake, _doMove, _doMoveBack;
    private PressPulse _pulse;

    protected override void Awake()
    {
        // The rod drawn over the whole body (its drawing is a third thicker than the bar it shows), the ring just past the end it is pulled by.
        if (Art?.SceneObject.GetComponent<Rivulet.Engine.Rendering.SpriteRenderer>() is { } art) art.Size = new Vector2(Length, 0.48f);
        if (RingArt != null) RingArt.LocalPosition = new Vector3(-(Length / 2 + 0.33f), 0, 0);
        if (BodyCollider is BoxCollider2D body) body.Size = new Vector2(0.36f, Length);
        if (HandleCollider is BoxCollider2D handle) { handle.Size = new Vector2(1.1f, Length + 1.3f); handle.Offset = new Vector2(0, -0.35f); }
        if (Head != null) Head.Transform.LocalPosition = new Vector3(0, -(Length / 2 + 0.45f), 0);
        if (Pos1Transform == null && PullDistance <= 0) PullDistance = Length + 0.8f;
    }

    protected override void Start()
    {
        if (Art != null) { ArtScale = Art.LocalScale; ArtRotate = Art.LocalRotation; }
        DrawDirect = -Transform.Up;
        DrawDistance2 = DrawDistance * DrawDistance;
        Pos0 = Pos0Transform?.Position ?? Transform.Position;
        Pos1 = Pos1Transform?.Position ?? Pos0 + new Vector3(DrawDirect * PullDistance, 0);
        Pos2 = Pos1 + new Vector3(DrawDirect * 10f, 0);
        IsHeld = WasDraw = IsMoving = IsJammed = false;
        ClickTimeLeft = ClickTime;
    }

    /// <summary>Until it is pulled out; a jammed pin slides back and can be pulled again.</summary>
    public bool CanMove => !WasDraw && SceneObject.ActiveSelf;

    public IReadOnlyList<PieceMove> Moves =>
        [new PieceMove($"pull {SceneObject.Name}", () => CanMove && !IsMoving, () => PieceMove.Tap(Transform.Position.XY()))];

    /// <summary>The tip met another pin: the pull stops, shakes and slides back.</summary>
    public void Jam() => IsJammed = true;

    public void OnPress()
    {
        if (WasDraw || IsMoving || IsJammed || Game.Controller is { IsPaused: true }) return;
        IsHeld = true;
        ClickTimeLeft = ClickTime;
        ResetPulse();
        LastPointer = new Vector3(Scene.Input.PointerPosition, 0);
    }

    public void OnRelease()
    {
        if (!IsHeld || WasDraw || IsMoving || IsJammed) return;
        IsHeld = false;
        ResetPulse();
        StopAll();
        var d = Scene.Input.PointerPosition - new Vector2(LastPointer.X, LastPointer.Y);
        bool pull;
        if (d.LengthSquared() >= DrawDistance2)
        {
            // Screen and world share their axes (no camera rotation), so the pull direction compares directly.
            pull = MathUtil.Angle(d, DrawDirect) < DrawAngle;
        }
        else pull = ClickTimeLeft >= 0;
        if (pull) _doMove = StartRoutine(Pull());
        else _doShake = StartRoutine(Shake());
    }

    protected override void Update()
    {
        if (!IsHeld) return;
        ClickTimeLeft -= Time.DeltaTime;
        _pulse.Step(Art, ArtScale, ArtOffsetScaleMax, ArtOffsetScaleSpeed);
    }

    private void ResetPulse() => _pulse.Reset(Art, ArtScale);

    private void StopAll()
    {
        StopRoutine(_doShake); StopRoutine(_doMove); StopRoutine(_doMoveBack);
        _doShake = _doMove = _doMoveBack = null;
    }

    private IEnumerator Pull()
    {
        IsMoving = true;
        float r = 0.9f;
        var target = new Vector2(Pos1.X, Pos1.Y);
        while (Vector2.DistanceSquared(Transform.Position.XY(), target) > 0.16f)
        {
            var p = target + (Transform.Position.XY() - target) * r;
            Transform.Position = new Vector3(p, 0);
            r = Math.Max(r - Time.FixedDeltaTime, 0.82f);
            if (IsJammed)
            {
                yield return null;
                _doShake = StartRoutine(Shake());
                yield return new WaitForSeconds(0.1f);
                _doMoveBack = StartRoutine(MoveBack());
                yield break;
            }
            yield return Wait.FixedStep;
        }
        WasDraw = true;
        Game.Missions?.Advance(DailyMissionType.PullPins, 1);
        if (BodyCollider != null) BodyCollider.Enabled = false;
        if (HandleCollider != null) HandleCollider.Enabled = false;
        float flown = 0;
        var exit = new Vector2(Pos2.X, Pos2.Y);
        while (flown < 2f)
        {
            Transform.Position = new Vector3(MathUtil.MoveTowards(Transform.Position.XY(), exit, 0.25f), 0);
            flown += Time.FixedDeltaTime;
            yield return Wait.FixedStep;
        }
        IsMoving = false;
        SceneObject.SetActive(false);
    }

    private IEnumerator MoveBack()
    {
        var rest = new Vector2(Pos0.X, Pos0.Y);
        while (Vector2.DistanceSquared(Transform.Position.XY(), rest) > 0.04f)
        {
            Transform.Position = new Vector3(MathUtil.MoveTowards(Transform.Position.XY(), rest, 0.05f), Pos0.Z);
            yield return Wait.FixedStep;
        }
        Transform.Position = Pos0;
        IsMoving = false;
        IsJammed = false;
    }

    private IEnumerator Shake()
    {
        if (Art == null) yield break;
        float offset = 0;
        for (float a = 0; a < 4 * MathF.PI; a += MathF.PI / 5)
        {
            Art.LocalRotation = offset;
            offset = 1.5f * MathF.Sin(a);
            yield return Wait.FixedStep;
        }
        Art.LocalRotation = ArtRotate;
    }
}
