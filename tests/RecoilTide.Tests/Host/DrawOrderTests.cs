/*
 * Exercises DrawOrder, which groups quads of the same state key into runs so that fewer state
 * changes are needed, without changing what covers what. Quads are added with a key and a box,
 * Plan works out the result, and RunAt and Order are read afterwards. One test compares small
 * layouts with exact answers; the other checks the rules on random frames.
 */
using System.Globalization;
using RecoilTide.Desktop.UI;

namespace RecoilTide.Tests.Host;

public sealed class DrawOrderTests
{
    /// <summary>Quads as "key:x0,y0,x1,y1" in drawing order; the runs expected as keys, and the order as indices.</summary>
    [Theory]
    [InlineData("1:0,0,10,10 2:20,0,30,10 1:40,0,50,10 2:60,0,70,10", "1,2", "0,2,1,3", "apart, each state joins its first run")]
    [InlineData("1:0,0,10,10 2:0,0,10,10 1:0,0,10,10", "1,2,1", "0,1,2", "a quad over one of another state keeps its place")]
    [InlineData("1:0,0,10,10 2:5,5,15,15 1:20,0,30,10", "1,2", "0,2,1", "it may pass a run it does not overlap")]
    [InlineData("1:0,0,10,10 2:10,0,20,10 1:20,0,30,10", "1,2", "0,2,1", "quads that only share an edge do not overlap")]
    [InlineData("1:0,0,10,10 2:50,50,60,60 3:0,0,10,10 1:50,50,60,60", "1,2,3,1", "0,1,2,3", "the nearest overlap stops the search")]
    [InlineData("7:0,0,10,10", "7", "0", "one quad is one run")]
    public void Quads_join_earlier_runs_of_their_state_only_past_what_they_do_not_cover(string quads, string runs, string order, string why)
    {
        var plan = new DrawOrder();
        foreach (string quad in quads.Split(' '))
        {
            string[] parts = quad.Split(':');
            float[] b = parts[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            plan.Add(int.Parse(parts[0], CultureInfo.InvariantCulture), b[0], b[1], b[2], b[3]);
        }

        // In the fifth row, quad 3 may pass the run of key 3 but overlaps quad 1 in the run of key
        // 2. It therefore cannot reach the first run of key 1 and opens a fourth run.
        plan.Plan();
        string seenRuns = string.Join(",", Enumerable.Range(0, plan.RunCount).Select(r => plan.RunAt(r).Key));
        Assert.True(runs == seenRuns, why + ": runs " + seenRuns);
        // Order lists quad indices by drawing place: "0,2,1,3" draws quad 2 second, next to quad 0
        // of the same key.
        Assert.True(order == string.Join(",", plan.Order.ToArray()), why + ": order " + string.Join(",", plan.Order.ToArray()));
    }

    [Fact]
    public void Overlapping_quads_keep_their_order_and_every_quad_is_drawn_once()
    {
        // The fixed seed gives the same sequence of frames on a given runtime, so a failure can be
        // repeated.
        var random = new Random(5);
        // One plan serves all the frames, so anything Clear left behind would upset the next
        // frame's counts.
        var plan = new DrawOrder();
        for (int frame = 0; frame < 40; frame++)
        {
            // a busy interface: a few hundred quads of a handful of states, many overlapping (of one state
            // too: a same texture in two colours blends in order as well)
            plan.Clear();
            int count = random.Next(1, 400);
            var keys = new int[count];
            var boxes = new (float X0, float Y0, float X1, float Y1)[count];
            for (int i = 0; i < count; i++)
            {
                keys[i] = random.Next(5);
                float x = random.Next(0, 300);
                float y = random.Next(0, 200);
                // Corners are whole numbers and the right edge ends in .5, so no right edge ever
                // equals a left one, and every box has a positive size.
                boxes[i] = (x, y, x + random.Next(1, 60) + 0.5f, y + random.Next(1, 40));
                plan.Add(keys[i], boxes[i].X0, boxes[i].Y0, boxes[i].X1, boxes[i].Y1);
            }

            plan.Plan();
            int[] order = plan.Order.ToArray();
            // Sorted, the order must be exactly 0 to count - 1, which rules out lost and repeated
            // quads.
            Assert.Equal(Enumerable.Range(0, count), order.OrderBy(q => q));
            var position = new int[count];
            for (int i = 0; i < count; i++)
            {
                // Turns the order around, from the quad at a place to the place of a quad, for the
                // pair check below.
                position[order[i]] = i;
            }

            for (int r = 0; r < plan.RunCount; r++)
            {
                (int key, int start, int length) = plan.RunAt(r);
                Assert.All(order.Skip(start).Take(length), q => Assert.Equal(key, keys[q]));
            }

            for (int a = 0; a < count; a++)
            {
                for (int b = a + 1; b < count; b++)
                {
                    // Strict comparisons make boxes that only share an edge count as apart, as in
                    // the layout test.
                    bool overlap = boxes[a].X0 < boxes[b].X1 && boxes[b].X0 < boxes[a].X1 && boxes[a].Y0 < boxes[b].Y1 && boxes[b].Y0 < boxes[a].Y1;
                    if (overlap)
                    {
                        // Quad a was added before b, so it must also be drawn before it, even when
                        // both have the same key.
                        Assert.True(position[a] < position[b], $"quads {a} and {b} overlap and swapped places");
                    }
                }
            }

            Assert.True(plan.RunCount <= count);
        }
    }
}
