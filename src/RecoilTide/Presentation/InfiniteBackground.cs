using System.Numerics;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>
/// Keeps a block of four square water tiles under the view, so the sea has no edge: whenever the
/// followed object (this object's parent, the camera) comes within <see cref="edgeTolerance"/> of the
/// block's edge while moving towards it, the whole block moves one tile that way. The block is laid out
/// around the origin at start and at every death of the craft.
/// </summary>
public sealed class InfiniteBackground : Component
{
    /// <summary>The tiles; entries 0 to 3 form the block (top right, top left, bottom left, bottom right).</summary>
    public Transform[] waterObjectTransforms = [];

    /// <summary>The orthographic camera whose view the tiles must cover.</summary>
    public Camera? cam;

    /// <summary>Tile edge length in view half-extents.</summary>
    public float sizeMultiplier = 3f;

    /// <summary>Depth of the tiles.</summary>
    public float backgroundZ = -1f;

    /// <summary>The player whose death lays the block out again.</summary>
    public Player? player;

    /// <summary>The larger half-extent of the view in world units.</summary>
    public float tileSize;

    /// <summary>How close the followed object may come to the block's edge before the block moves.</summary>
    public float edgeTolerance;

    /// <summary>World x of the block's left edge.</summary>
    public float leftmostX;

    /// <summary>World y of the block's bottom edge.</summary>
    public float bottommostY;

    /// <summary>The followed object's position in the previous frame.</summary>
    public Vector3 prevPos;

    private Player? subscribed;

    /// <summary>Edge length of one tile.</summary>
    public float TileLength => tileSize * sizeMultiplier;

    /// <summary>The object the block follows: the parent, or this object when it has none.</summary>
    public Transform Followed => Transform.Parent ?? Transform;

    /// <summary>The larger of the view's half-width and half-height. The width alone would leave a
    /// portrait window's top and bottom uncovered.</summary>
    public static float HalfExtentOf(Camera camera)
    {
        ScreenInfo screen = camera.Screen;
        float halfWidth = camera.OrthographicSize * (float)screen.Width / Math.Max(1, screen.Height);
        return MathF.Max(halfWidth, camera.OrthographicSize);
    }

    protected override void Start()
    {
        if (cam is null)
        {
            Log.Error("InfiniteBackground/Start", "No camera set on " + Name);
            return;
        }

        if (waterObjectTransforms.Length < 4)
        {
            Log.Error("InfiniteBackground/Start", "Four water tiles are needed, " + Name + " has " + waterObjectTransforms.Length);
            return;
        }

        Measure();
        LayOut(Vector3.Zero);
        subscribed = player;
        if (subscribed is not null)
        {
            subscribed.onPlayerDeath += OnPlayerDeath;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onPlayerDeath -= OnPlayerDeath;
            subscribed = null;
        }
    }

    protected override void LateUpdate()
    {
        if (cam is null || waterObjectTransforms.Length < 4 || tileSize <= 0f)
        {
            return;
        }

        Vector3 p = Followed.Position;

        // the window can be resized or turned at any time: a view grown past what the tiles were made
        // for is covered again at once, around where it now is
        if (HalfExtentOf(cam) != tileSize)
        {
            Measure();
            LayOut(p);
            return;
        }

        Vector3 delta = p - prevPos;
        prevPos = p;
        float t = TileLength;

        if (delta.X < 0f && p.X - leftmostX <= edgeTolerance)
        {
            MoveTiles(new Vector3(-t, 0f, 0f));
            leftmostX -= t;
        }
        else if (delta.X > 0f && leftmostX + 2f * t - p.X <= edgeTolerance)
        {
            MoveTiles(new Vector3(t, 0f, 0f));
            leftmostX += t;
        }

        if (delta.Y < 0f && p.Y - bottommostY <= edgeTolerance)
        {
            MoveTiles(new Vector3(0f, -t, 0f));
            bottommostY -= t;
        }
        else if (delta.Y > 0f && bottommostY + 2f * t - p.Y <= edgeTolerance)
        {
            MoveTiles(new Vector3(0f, t, 0f));
            bottommostY += t;
        }
    }

    /// <summary>Puts the block back around the origin, as at the start of every round.</summary>
    public void OnPlayerDeath()
    {
        if (tileSize > 0f && waterObjectTransforms.Length >= 4)
        {
            LayOut(Vector3.Zero);
        }
    }

    private void Measure()
    {
        tileSize = HalfExtentOf(cam!);
        edgeTolerance = tileSize;
        float t = TileLength;
        for (int i = 0; i < waterObjectTransforms.Length; i++)
        {
            waterObjectTransforms[i].LocalScale = new Vector3(t, t, t);
        }
    }

    /// <summary>The block of 2T by 2T centred on <paramref name="centre"/> (x and y).</summary>
    private void LayOut(Vector3 centre)
    {
        float t = TileLength;
        var first = new Vector3(centre.X + t / 2f, centre.Y + t / 2f, backgroundZ);
        waterObjectTransforms[0].Position = first;
        waterObjectTransforms[1].Position = first - new Vector3(t, 0f, 0f);
        waterObjectTransforms[2].Position = first - new Vector3(t, t, 0f);
        waterObjectTransforms[3].Position = first - new Vector3(0f, t, 0f);
        leftmostX = centre.X - t;
        bottommostY = centre.Y - t;
        prevPos = Followed.Position;
    }

    private void MoveTiles(Vector3 by)
    {
        for (int i = 0; i < waterObjectTransforms.Length; i++)
        {
            Transform tile = waterObjectTransforms[i];
            tile.Position += by;
        }
    }
}
