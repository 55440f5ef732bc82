/*
 * Times the stream with two countdowns, delayTime once and then reloadTime between attempts. With
 * SimulateOnAwake, no delay and emission type 0, OnAfterSetup starts the first stream itself,
 * without asking whether the game is playing; Update makes the later attempts.
 */
using System.Collections;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Releases its water once play starts (after <see cref="delayTime"/>), then every reload whatever has been used up.</summary>
public sealed class MyWater2D_Spawner_Auto : Water2D_Spawner
{
    public float delayTime;
    public float reloadTime = 15f;
    public int dropCount_MinRequire = 10;
    public bool onlyFirstTime;
    public float delayTime_Cooldown;
    public float reloadTime_Cooldown;
    public bool isFirstTime = true;

    protected override void OnBeforeSetup() => delayTime_Cooldown = delayTime;

    protected override IEnumerator OnAfterSetup()
    {
        if (SimulateOnAwake && delayTime == 0 && Water2DEmissionType == 0)
        {
            Restore();
            yield return null;
            Spawn();
            isFirstTime = false;
        }
    }

    protected override void Update()
    {
        if (onlyFirstTime && !isFirstTime) return;
        if (delayTime_Cooldown > 0) { delayTime_Cooldown -= Time.DeltaTime; return; }
        if (reloadTime_Cooldown > 0) { reloadTime_Cooldown -= Time.DeltaTime; return; }
        // Restarted before the checks, so an attempt refused by them is repeated only after a full
        // reloadTime.
        reloadTime_Cooldown = reloadTime;
        if (GameController.instance is not { isPlaying: true }) return;
        // Spawn does nothing while IsSpawning is set, so a running stream has to be stopped before
        // it can be restarted.
        StopSpawning();
        if (InactiveCount() < dropCount_MinRequire) return;
        _spawnedDrops = 0;
        Spawn();
        isFirstTime = false;
    }
}
