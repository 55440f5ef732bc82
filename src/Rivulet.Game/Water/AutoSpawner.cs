/*
 * Pours water in timed rounds. Update runs down the start delay, then the reload time, and pours
 * only while the controller is playing and enough drops are inactive. OnAfterSetup can make the
 * first pour itself when there is no delay. Either pour clears IsFirstTime, which ends the rounds
 * if OnlyFirstTime is set.
 */
using System.Collections;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Water;

/// <summary>Releases its water once play starts (after <see cref="DelayTime"/>), then every reload whatever has been used up.</summary>
public sealed class AutoSpawner : WaterSpawner
{
    [ContentRange(0, 3600)] public float DelayTime;
    [ContentRange(0.1, 3600)] public float ReloadTime = 15f;
    [ContentRange(0, 2000)] public int DropCountMinRequire = 10;
    public bool OnlyFirstTime;
    [ContentRange(0, 3600)] public float DelayTimeLeft;
    [ContentRange(0, 3600)] public float ReloadTimeLeft;
    public bool IsFirstTime = true;

    protected override void OnBeforeSetup() => DelayTimeLeft = DelayTime;

    /// <summary>Pouring, not started yet, or holding enough used-up drops for its next reload.</summary>
    public override bool HasWaterToGive =>
        IsSpawning || IsFirstTime || (!OnlyFirstTime && InactiveCount() >= DropCountMinRequire);

    protected override IEnumerator OnAfterSetup()
    {
        if (SimulateOnAwake && DelayTime == 0 && EmissionType == 0)
        {
            Restore();
            yield return null;
            Spawn();
            IsFirstTime = false;
        }
    }

    protected override void Update()
    {
        if (OnlyFirstTime && !IsFirstTime) return;
        if (DelayTimeLeft > 0) { DelayTimeLeft -= Time.DeltaTime; return; }
        if (ReloadTimeLeft > 0) { ReloadTimeLeft -= Time.DeltaTime; return; }
        // Restarted before the checks, so a refused attempt also waits a full reload: with 9
        // inactive drops of 10 needed, the next try comes 15 s later.
        ReloadTimeLeft = ReloadTime;
        if (Game.Controller is not { IsPlaying: true }) return;
        StopSpawning();
        if (InactiveCount() < DropCountMinRequire) return;
        SpawnedDrops = 0;
        Spawn();
        IsFirstTime = false;
    }
}
