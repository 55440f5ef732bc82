namespace Rivulet.Game;

/// <summary>The player taps it to start the stream and taps again to stop it.</summary>
public sealed class MyWater2D_Spawner_Manual : Water2D_SpawnerWithBar
{
    public bool isMousedown;

    public void OnMouseDown_Callback()
    {
        isMousedown = !isMousedown;
        if (_spawnedDrops < DropCount)
        {
            StopSpawning();
            Spawn();
        }
        if (!isMousedown) StopSpawning();
    }

    public void OnMouseUp_Callback() { }

    protected override void LateUpdate()
    {
        if (isMousedown) UpdateBar();
    }
}
