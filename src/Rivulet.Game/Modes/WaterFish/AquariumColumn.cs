using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// The WaterFish level: a column of aquariums, one under the other, that scrolls. It matches the saved
/// aquarium list to the aquariums of the file (new ones get a fresh entry; entries beyond the column are
/// kept as they are), sets every aquarium up from its entry, and scrolls by drag, wheel and arrow keys,
/// coming to rest with an aquarium at the top of the view. Dragged past either end it gives way only half
/// as far as the finger moves, and no more than <see cref="MaxOverscroll"/>, then springs back.
/// </summary>
public sealed class AquariumColumn : Level
{
    /// <summary>Drag distance (world units) before a press counts as a scroll rather than a tap.</summary>
    [ContentRange(0, 5)] public float MinDrag = 0.1f;
    /// <summary>Column movement per unit of finger movement.</summary>
    [ContentRange(0.1, 10)] public float DragRatio = 1f;
    [ContentRange(0, 30)] public float MaxOverscroll = 4f;
    /// <summary>How fast the column settles on its goal (share of the way per second, exponentially).</summary>
    [ContentRange(0.5, 60)] public float SettleRate = 9f;
    /// <summary>Seconds of the release speed carried on before picking where to rest.</summary>
    [ContentRange(0, 2)] public float Fling = 0.3f;

    public AquariumColumn() => CameraSize = 14f;

    [NonSerialized] public readonly List<Aquarium> Aquaria = new();
    [NonSerialized] public AquariumRecord Data = new();
    /// <summary>Where the column is (its y) and where it is going.</summary>
    [NonSerialized] public float Offset, Goal;
    [NonSerialized] public float MinOffset, MaxOffset;
    [NonSerialized] public bool IsDragging;
    /// <summary>The press has moved far enough to be a scroll.</summary>
    [NonSerialized] public bool IsScrolling;
    /// <summary>Rest positions: one per aquarium, within the bounds.</summary>
    [NonSerialized] public readonly List<float> Stops = new();
    private readonly List<float> _tops = new();
    private float _pressY, _pressOffset, _velocity, _lastOffset;

    /// <summary>The game's time now, in UTC ticks: the steady clock the daily gift goes by.</summary>
    public long NowTicks => ClockTicks(Game);

    public static long ClockTicks(GameState game)
        => game.DayClock is { Started: true } clock ? clock.UtcTicks : game.Clock.UtcNow.Ticks;

    /// <summary>The top of the view below the heads-up display, in world units from the camera's centre.</summary>
    public float ViewTop => CameraSize - 2f * CameraSize * LevelFrame.HudBand;

    public override void OnCreate()
    {
        SceneObject.SetActive(true);
        Sources.Clear();
        Aquaria.Clear();
        var found = SceneObject.GetComponentsInChildren<Aquarium>(true);
        CheckData(found.Count);
        float y = 0;
        _tops.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var aquarium = found[i];
            _tops.Add(y);
            aquarium.Transform.LocalPosition = new Vector3(0, -y - aquarium.Height * 0.5f, aquarium.Transform.LocalPosition.Z);
            AquariumDrawing.Make(aquarium);
            aquarium.OnStart(i, Data.Aquariums![i], this);
            Aquaria.Add(aquarium);
            y += aquarium.Height;
        }
        MinOffset = ViewTop;
        MaxOffset = Math.Max(MinOffset, y - CameraSize);
        Stops.Clear();
        foreach (var top in _tops)
        {
            float stop = Math.Clamp(top + ViewTop, MinOffset, MaxOffset);
            if (Stops.Count == 0 || stop - Stops[^1] > 0.01f) Stops.Add(stop);
        }
        // Open where there is something to do: the first aquarium ready to collect or still to build.
        int first = Math.Max(0, Aquaria.FindIndex(a => a.IsLock || a.IsReady));
        Offset = Goal = StopNear(_tops.Count > 0 ? _tops[first] + ViewTop : MinOffset);
        Place();
        Game.Zoom?.ZoomTo(new CameraFrame(Vector2.Zero, CameraSize));
        AquariumCard.MakeAll(this);
    }

    /// <summary>The saved list, matched to <paramref name="count"/> aquariums: an earlier version's lists are read
    /// into it once, missing entries are added, unreadable ones replaced; entries past the column stay.</summary>
    public void CheckData(int count)
    {
        var record = Game.Record;
        var data = record?.WaterFishDataSave ?? new AquariumRecord();
        if (record != null) record.WaterFishDataSave = data;
        if (data.Aquariums == null)
        {
            data.Aquariums = new List<AquariumEntry>();
            var steps = data.AquariumSteps;
            var ticks = data.CollectTicks;
            for (int i = 0; steps != null && i < steps.Count; i++)
                data.Aquariums.Add(new AquariumEntry
                {
                    UnlockCount = Math.Max(0, steps[i]),
                    LastCollectTicks = ticks != null && i < ticks.Count ? Math.Max(AquariumEntry.Never, ticks[i]) : AquariumEntry.Never,
                });
        }
        for (int i = 0; i < data.Aquariums.Count; i++)
            if (data.Aquariums[i] == null) { Log.Warn($"aquarium record {i} was unreadable; it starts again"); data.Aquariums[i] = new AquariumEntry(); }
        while (data.Aquariums.Count < count) data.Aquariums.Add(new AquariumEntry());
        Data = data;
    }

    public override void OnClear()
    {
        foreach (var a in Aquaria) a.OnClear();
        Aquaria.Clear();
        AquariumCard.RemoveAll(this);
        base.OnClear();
    }

    /// <summary>The aquarium at <paramref name="index"/> pays as for a watched advert.</summary>
    public bool CollectByAdvert(int index)
        => index >= 0 && index < Aquaria.Count && Aquaria[index].CollectByAdvert();

    // ---- scrolling -------------------------------------------------------------------------
    /// <summary>Whether the player is looking at the column (not a pause or a notice over it).</summary>
    private bool TakesInput => Game.UI is not { } ui || ui.Top == ui.Play;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var input = Scene.Input;
        bool takes = TakesInput;
        if (IsDragging && (!input.PointerHeld || !takes)) Release();
        else if (IsDragging) Drag(Game.PointerWorld.Y);
        else if (takes && input.PointerPressed && !OverInterface()) Press(Game.PointerWorld.Y);

        if (takes && !IsDragging)
        {
            int steps = 0;
            if (input.ScrollDelta > 0.01f) steps -= 1;
            else if (input.ScrollDelta < -0.01f) steps += 1;
            if (input.GetKeyDown(KeyCode.Down)) steps += 1;
            if (input.GetKeyDown(KeyCode.Up)) steps -= 1;
            if (steps != 0) StepBy(steps);
        }

        if (dt > 0)
        {
            // Following the finger closely while dragged, easing out onto the goal otherwise.
            float rate = IsDragging ? 30f : SettleRate;
            float k = 1f - MathF.Exp(-rate * dt);
            Offset += (Goal - Offset) * k;
            if (!IsDragging && MathF.Abs(Goal - Offset) < 0.002f) Offset = Goal;
            _velocity = MathUtil.Lerp(_velocity, (Offset - _lastOffset) / dt, Math.Min(1f, 12f * dt));
        }
        _lastOffset = Offset;
        Place();
    }

    private bool OverInterface() => Game.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>() is { IsPointerOverUI: true };

    public void Press(float pointerY)
    {
        IsDragging = true;
        IsScrolling = false;
        _pressY = pointerY;
        _pressOffset = Goal = Offset;
        _velocity = 0;
    }

    public void Drag(float pointerY)
    {
        float moved = (pointerY - _pressY) * DragRatio;
        if (!IsScrolling && MathF.Abs(moved) <= MinDrag) return;
        IsScrolling = true;
        Goal = RubberBand(_pressOffset + moved);
    }

    /// <summary>The finger let go: the column carries on a little, then rests on the nearest stop.</summary>
    public void Release()
    {
        IsDragging = false;
        if (!IsScrolling) { Goal = StopNear(Goal); return; }
        IsScrolling = false;
        Goal = StopNear(Offset + _velocity * Fling);
    }

    /// <summary>Past an end the column gives half the finger's way, up to <see cref="MaxOverscroll"/>.</summary>
    public float RubberBand(float offset)
    {
        if (offset > MaxOffset) return MaxOffset + Math.Min((offset - MaxOffset) * 0.5f, MaxOverscroll);
        if (offset < MinOffset) return MinOffset - Math.Min((MinOffset - offset) * 0.5f, MaxOverscroll);
        return offset;
    }

    public float StopNear(float offset)
    {
        if (Stops.Count == 0) return Math.Clamp(offset, MinOffset, MaxOffset);
        float best = Stops[0];
        foreach (var s in Stops) if (MathF.Abs(s - offset) < MathF.Abs(best - offset)) best = s;
        return best;
    }

    /// <summary>The stop <paramref name="steps"/> on from the one the column is going to.</summary>
    public void StepBy(int steps)
    {
        if (Stops.Count == 0) return;
        int at = Stops.IndexOf(StopNear(Goal));
        Goal = Stops[Math.Clamp(at + steps, 0, Stops.Count - 1)];
    }

    /// <summary>The index of the aquarium the column rests on (or is heading for).</summary>
    public int CurrentIndex => Math.Max(0, Stops.IndexOf(StopNear(Goal)));

    private void Place() => Transform.LocalPosition = new Vector3(0, Offset, Transform.LocalPosition.Z);
}
