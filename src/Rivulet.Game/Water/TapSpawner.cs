namespace Rivulet.Game.Water;

/// <summary>The player taps it to start the stream and taps again to stop it.</summary>
public sealed class TapSpawner : MeteredSpawner
{
    public bool IsFlowing;

    public void OnPress()
    {
        IsFlowing = !IsFlowing;
        if (SpawnedDrops < DropCount)
        {
            StopSpawning();
            Spawn();
        }
        if (!IsFlowing) StopSpawning();
    }

    public void OnRelease() { }

    protected override void LateUpdate()
    {
        if (IsFlowing) UpdateBar();
    }
}
