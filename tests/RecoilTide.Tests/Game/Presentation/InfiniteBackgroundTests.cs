/*
 * Tests the two-by-two block of water tiles that is shifted under the camera so that the view
 * never passes its edge. The Sea helper builds a camera, the background and four tiles, and MoveTo
 * shifts the camera and runs one frame, in which the background compares the camera with its
 * previous position. A tile's side is three times the larger half-extent of the view, and the
 * block moves by one tile on an axis when the camera heads for an edge and is within one
 * half-extent of it. The tests read both the background's own edge fields and the union of the
 * real tile positions, so the two cannot drift apart unnoticed.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;
using RecoilTide.Tests.Platform.Rendering;

namespace RecoilTide.Tests.Game.Presentation;

/// <summary>The block of four water tiles that follows the camera so the sea never ends.</summary>
public sealed class InfiniteBackgroundTests
{
    /// <summary>
    /// The comparers at the end of the class allow four times this, 0.004; plain number checks use
    /// it as it is.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>A camera of <paramref name="size"/> on a <paramref name="width"/> × <paramref name="height"/>
    /// screen at <paramref name="start"/>, the background on a child of it, started.</summary>
    private sealed class Sea : IDisposable
    {
        /// <summary>
        /// The screen is sized before the camera is made, and the holder stays inactive until the
        /// camera and all four tiles are assigned, because the background lays out its tiles from
        /// them when it starts. The closing step runs that start.
        /// </summary>
        public Sea(int width = 1920, int height = 1080, float size = 5f, Vector2 start = default)
        {
            Scene.Engine.Screen.Width = width;
            Scene.Engine.Screen.Height = height;
            Camera = CameraTests.MakeCamera(Scene, new Vector3(start, -10f), size);
            GameObject holder = Scene.Create("Sea", active: false, parent: Camera.Transform);
            Background = holder.AddComponent<InfiniteBackground>();
            Background.cam = Camera;
            Background.waterObjectTransforms = new Transform[4];
            for (int i = 0; i < 4; i++)
            {
                // The tiles get no parent, so moving the camera does not carry them along; only
                // the background can move them.
                Background.waterObjectTransforms[i] = Scene.Create("Tile " + i).Transform;
            }

            holder.SetActive(true);
            Scene.Step();
        }

        public TestScene Scene { get; } = new();

        public Camera Camera { get; }

        public InfiniteBackground Background { get; }

        public float T => Background.TileLength;

        /// <summary>Moves the camera to (x, y) and runs one frame.</summary>
        public void MoveTo(float x, float y)
        {
            // The camera keeps its depth of -10 and changes only in the plane of the sea.
            Camera.Transform.Position = new Vector3(x, y, -10f);
            Scene.Step();
        }

        /// <summary>The tiles' union: left, bottom, right, top.</summary>
        public (float Left, float Bottom, float Right, float Top) Block()
        {
            // Each bound starts at the opposite extreme, so the first tile replaces all four.
            float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
            foreach (Transform tile in Background.waterObjectTransforms)
            {
                // The tiles are square, so half the horizontal scale serves for both axes.
                float half = tile.LocalScale.X / 2f;
                l = MathF.Min(l, tile.Position.X - half);
                b = MathF.Min(b, tile.Position.Y - half);
                r = MathF.Max(r, tile.Position.X + half);
                t = MathF.Max(t, tile.Position.Y + half);
            }

            return (l, b, r, t);
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The expected number is the larger of half-height and half-width, where half-width is the
    /// camera size times width over height. For 1920 × 1080 at size 5 that is 5 × 16 / 9 = 8.889;
    /// for 720 × 1280 at size 6 the half-width is only 3.375, so the 6 wins.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5f, 8.889f)] // the view's half-width
    [InlineData(1280, 720, 6f, 10.667f)]
    [InlineData(3440, 1440, 6f, 14.333f)]
    [InlineData(720, 1280, 6f, 6f)] // portrait: the half-height is the larger, or the top and bottom would show past the sea
    [InlineData(1000, 1000, 5f, 5f)]
    public void The_tiles_are_sized_from_the_view_and_laid_around_the_origin(int width, int height, float size, float expected)
    {
        using var sea = new Sea(width, height, size);
        InfiniteBackground b = sea.Background;
        Assert.Equal(expected, b.tileSize, Tol);
        Assert.Equal(expected, b.edgeTolerance, Tol);
        float t = expected * 3f;
        Assert.Equal(t, sea.T, Tol);

        // The tiles go round the origin from the upper right, through upper left and lower left,
        // to the lower right. Each centre is half a tile from both axes, so the four meet at the
        // origin without a gap.
        Vector3[] expectedPositions =
        [
            new(t / 2f, t / 2f, -1f),
            new(-t / 2f, t / 2f, -1f),
            new(-t / 2f, -t / 2f, -1f),
            new(t / 2f, -t / 2f, -1f),
        ];
        for (int i = 0; i < 4; i++)
        {
            Transform tile = b.waterObjectTransforms[i];
            Assert.Equal(expectedPositions[i], tile.Position, new Vector3Comparer(Tol));
            Assert.Equal(new Vector3(t, t, t), tile.LocalScale, new Vector3Comparer(Tol));
        }

        // The fields hold the outer edge of the block, not the centre of a tile: a full tile
        // length left of and below the origin.
        Assert.Equal(-t, b.leftmostX, Tol);
        Assert.Equal(-t, b.bottommostY, Tol);
        Assert.Equal((-t, -t, t, t), sea.Block(), new BlockComparer(Tol));
    }

    [Fact]
    public void On_a_wide_screen_tile_zero_starts_at_a_third_of_a_view_from_the_origin_and_the_block_spans_two_tiles()
    {
        using var sea = new Sea();
        // The numbers are written out and not taken from TileLength, so a wrong length cannot
        // appear on both sides and cancel out. A tile is 3 × 8.889 = 26.667 long, and its centre
        // lies at half of that.
        Assert.Equal(new Vector3(13.333f, 13.333f, -1f), sea.Background.waterObjectTransforms[0].Position, new Vector3Comparer(Tol));
        Assert.Equal((-26.667f, -26.667f, 26.667f, 26.667f), sea.Block(), new BlockComparer(Tol));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    public void Moving_away_from_the_origin_moves_the_block_one_tile_in_the_first_frame_within_the_tolerance_of_its_edge(int dx, int dy)
    {
        using var sea = new Sea();
        const float Step = 0.05f;
        // The block's edge at 26.667 less the tolerance of 8.889 gives 17.778. In steps of 0.05
        // the first position past it is 17.8, at frame 356, well inside the limit of 500 frames.
        const float Edge = 26.667f - 8.889f; // 17.778
        // Stays at -1 if the block never moves, and the range check below then fails.
        int movedAt = -1;
        for (int frame = 1; frame <= 500 && movedAt < 0; frame++)
        {
            float d = frame * Step;
            sea.MoveTo(dx * d, dy * d);
            // An exact comparison is enough here: until the block moves, both fields keep the
            // value they were given at the start.
            if (sea.Background.leftmostX != -sea.T || sea.Background.bottommostY != -sea.T)
            {
                movedAt = frame;
            }
        }

        float at = movedAt * Step;
        Assert.True(at >= Edge - Tol && at - Step < Edge, "moved at " + at + ", the edge is at " + Edge);

        // one tile that way, on that axis only
        float t = sea.T;
        // Going left takes the edge from -t to -2t, going right from -t to 0, and the axis that
        // was not travelled stays at -t.
        Assert.Equal(dx < 0 ? -2f * t : dx > 0 ? 0f : -t, sea.Background.leftmostX, Tol);
        Assert.Equal(dy < 0 ? -2f * t : dy > 0 ? 0f : -t, sea.Background.bottommostY, Tol);
        Assert.Equal(dx < 0 ? -53.333f : dx > 0 ? 0f : -26.667f, sea.Background.leftmostX, Tol);
        (float l, float b, float r, float top) = sea.Block();
        Assert.Equal(sea.Background.leftmostX, l, Tol);
        // The block must still be two tiles wide and high after the move, which shows that the
        // tiles on the trailing side were brought over too.
        Assert.Equal(sea.Background.leftmostX + 2f * t, r, Tol);
        Assert.Equal(sea.Background.bottommostY, b, Tol);
        Assert.Equal(sea.Background.bottommostY + 2f * t, top, Tol);
    }

    [Fact]
    public void Standing_still_near_the_edge_moves_nothing_and_only_moving_towards_the_edge_does()
    {
        // laid out around the origin with the camera already well within the tolerance of the left edge
        using var sea = new Sea(start: new Vector2(-20f, -20f));
        // The trigger line on the left is at -26.667 + 8.889 = -17.778, and likewise at the
        // bottom, so a camera at -20 is already past both. Thirty frames without movement must
        // still leave the block alone.
        float t = sea.T;
        sea.Scene.Step(30);
        Assert.Equal((-t, -t), (sea.Background.leftmostX, sea.Background.bottommostY));

        // away from the near edges: nothing
        sea.MoveTo(-19.9f, -19.9f);
        Assert.Equal((-t, -t), (sea.Background.leftmostX, sea.Background.bottommostY));

        // towards the left edge only
        sea.MoveTo(-20f, -19.9f);
        // The camera is past the trigger line on both axes, but only x went towards its edge in
        // this frame; y did not change, so the bottom stays.
        Assert.Equal((-2f * t, -t), (sea.Background.leftmostX, sea.Background.bottommostY));
    }

    [Fact]
    public void A_diagonal_move_over_both_edges_moves_the_block_on_both_axes_in_one_frame()
    {
        using var sea = new Sea();
        float t = sea.T;
        // Both coordinates pass the 17.778 line in the same frame, one towards the left and one
        // towards the top.
        sea.MoveTo(-18f, 18f);
        Assert.Equal(-2f * t, sea.Background.leftmostX, Tol);
        Assert.Equal(0f, sea.Background.bottommostY, Tol);
        Assert.Equal((-2f * t, 0f, 0f, 2f * t), sea.Block(), new BlockComparer(Tol));
    }

    [Fact]
    public void A_jump_farther_than_a_tile_is_caught_up_over_the_following_frames_of_movement()
    {
        using var sea = new Sea();
        float t = sea.T;
        sea.MoveTo(-70f, 0f);
        Assert.Equal(-2f * t, sea.Background.leftmostX, Tol); // one tile per frame at most
        // The tiny further move matters, because a camera at rest shifts nothing. The left edge is
        // now at -53.333, so -70.01 is still beyond its trigger line and the block goes on to -80.
        sea.MoveTo(-70.01f, 0f);
        Assert.Equal(-3f * t, sea.Background.leftmostX, Tol);

        // caught up: the view, 8.9 each way, is inside the block from −80 to −26.7 again
        sea.MoveTo(-70.02f, 0f);
        // With the edge at -80 the trigger line is -71.111, and a camera near -70 has not reached
        // it, so these last moves change nothing.
        sea.MoveTo(-70.03f, 0f);
        Assert.Equal(-3f * t, sea.Background.leftmostX, Tol);
    }

    [Fact]
    public void The_view_never_sees_past_the_sea_on_a_long_wander_and_a_death_brings_the_block_home()
    {
        using var sea = new Sea(1280, 720, 6f);
        // A fixed seed makes the path the same in each run on the same runtime, so a failing frame
        // can be reproduced.
        var random = new Random(5);
        Vector2 p = Vector2.Zero, v = Vector2.Zero;
        // Used only to turn speed into distance: at most 25 / 300, about 0.083 units a frame,
        // against a tile of 32. One shift per frame is therefore always enough on this path.
        const float Dt = 1f / 300f;
        for (int frame = 0; frame < 6000; frame++)
        {
            // a craft shoved about by recoil: up to about 25 units a second in any direction
            v += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 4f;
            v = v.Length() > 25f ? Vector2.Normalize(v) * 25f : v;
            p += v * Dt;
            sea.MoveTo(p.X, p.Y);
            (float l, float b, float r, float t) = sea.Block();
            float hw = sea.Camera.HalfWidth, hh = sea.Camera.OrthographicSize;
            Assert.True(l <= p.X - hw && r >= p.X + hw && b <= p.Y - hh && t >= p.Y + hh,
                $"frame {frame}: view at {p} ±({hw}, {hh}) outside the sea {l}..{r} × {b}..{t}");
        }

        // Guards the test itself: a path that stayed near the origin would pass the loop without
        // the block having to follow.
        Assert.True(p.Length() > sea.T, "the wander left the first block: " + p);
        // what the craft's death calls
        sea.Background.OnPlayerDeath();
        float tile = sea.T;
        // The block returns to the origin and not to the camera, which is still where the wander
        // ended.
        Assert.Equal(new Vector3(tile / 2f, tile / 2f, -1f), sea.Background.waterObjectTransforms[0].Position, new Vector3Comparer(Tol));
        Assert.Equal((-tile, -tile), (sea.Background.leftmostX, sea.Background.bottommostY));
        // The remembered position is the camera's present one, so the reset itself does not count
        // as movement in the next frame.
        Assert.Equal(sea.Camera.Transform.Position, sea.Background.prevPos);
    }

    [Theory]
    [InlineData(3440, 1440)] // grown wider
    [InlineData(720, 1280)] // turned portrait
    public void A_window_resized_mid_round_is_covered_again_around_where_the_view_is(int width, int height)
    {
        using var sea = new Sea(1280, 720, 6f);
        for (int i = 1; i <= 100; i++)
        {
            sea.MoveTo(i * 0.5f, 0f);
        }

        sea.Scene.Engine.Screen.Width = width;
        sea.Scene.Engine.Screen.Height = height;
        // One frame is enough, and the camera does not move in it: a changed view size alone
        // causes the new layout.
        sea.Scene.Step();
        float half = InfiniteBackground.HalfExtentOf(sea.Camera);
        Assert.Equal(half, sea.Background.tileSize, Tol);
        Assert.Equal(half * 3f, sea.Background.waterObjectTransforms[2].LocalScale.X, Tol);
        (float l, float b, float r, float t) = sea.Block();
        // The new block is centred on the camera at x = 50 and not on the old grid. At 3440 × 1440
        // the half-extent is 14.333, so it reaches 43 units to each side.
        Assert.Equal((50f - 3f * half, -3f * half, 50f + 3f * half, 3f * half), (l, b, r, t), new BlockComparer(Tol));
    }

    /// <summary>
    /// Compares by distance, so rounding in the layout does not fail a test. The constant hash
    /// keeps the rule that equal values share a hash, which no hash of the coordinates could do for
    /// nearly equal vectors.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * 4f;

        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Checks the four edges one by one, so a large error in one cannot be hidden by the others;
    /// the hash is constant for the same reason as above.
    /// </summary>
    private sealed class BlockComparer(float tolerance) : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) <= tolerance * 4f && MathF.Abs(a.Item2 - b.Item2) <= tolerance * 4f &&
            MathF.Abs(a.Item3 - b.Item3) <= tolerance * 4f && MathF.Abs(a.Item4 - b.Item4) <= tolerance * 4f;

        public int GetHashCode((float, float, float, float) v) => 0;
    }
}
