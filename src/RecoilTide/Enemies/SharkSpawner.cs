using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Enemies;

/// <summary>
/// Under the camera: puts a shark somewhere in the view every few seconds, headed roughly for the view's
/// centre, in menus, rounds and pauses alike.
/// </summary>
public sealed class SharkSpawner : Component
{
    /// <summary>Seconds before the first shark.</summary>
    public const float FirstSharkDelay = 1f;

    /// <summary>How far below the camera's plane the sharks swim, along the view axis.</summary>
    public const float Depth = 9f;

    internal float sharkSpawnInterval = 3f;
    internal float sharkRotationVariance = 60f;
    private Camera? cam;
    private Action? spawnShark;

    protected override void Start()
    {
        cam = GetComponentInParent<Camera>();
        spawnShark = SpawnShark;
        InvokeRepeating(spawnShark, FirstSharkDelay, sharkSpawnInterval);
    }

    /// <summary>One shark at a random place in the view, turned towards the camera with some variance.</summary>
    public void SpawnShark()
    {
        GameObject? shark = ObjectPooler.instance?.RequestItem(PoolNames.Shark);
        if (shark is null || cam is null)
        {
            return;
        }

        float h = cam.OrthographicSize;
        ScreenInfo screen = Engine.Screen;
        float w = screen.Height > 0 ? h * screen.Width / screen.Height : h;
        float x = Random.Range(-w, w);
        float y = Random.Range(-h, h);
        Vector3 position = Transform.Position + new Vector3(x, y, Depth);

        // up from the shark towards the camera, in the arena plane
        Vector3 camera = cam.Transform.Position;
        var toCamera = new Vector2(camera.X - position.X, camera.Y - position.Y);
        float z = toCamera.LengthSquared() > 0f ? MathF.Atan2(-toCamera.X, toCamera.Y) * (180f / MathF.PI) : 0f;
        float d = Random.Range(-sharkRotationVariance, sharkRotationVariance);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (z + d) * (MathF.PI / 180f));
        shark.Transform.SetPositionAndRotation(position, rotation);
        shark.SetActive(true);
    }
}
