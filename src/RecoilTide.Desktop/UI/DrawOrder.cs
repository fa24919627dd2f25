namespace RecoilTide.Desktop.UI;

/// <summary>
/// Reorders a frame's interface quads into as few runs of one draw state as possible without changing a
/// pixel: a quad may move back to join an earlier run of its own state only past quads it does not
/// overlap, so wherever two quads cover the same pixel they are still blended in their first order.
/// Every quad of a run is drawn together, the runs in order. The buffers are kept from frame to frame.
/// </summary>
internal sealed class DrawOrder
{
    private int[] keys = new int[256];
    private Box[] boxes = new Box[256];
    private int[] next = new int[256];
    private int[] order = new int[256];
    private Run[] runs = new Run[64];
    private int count;
    private int runCount;

    /// <summary>The quads added since <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>The runs of the last <see cref="Plan"/>.</summary>
    public int RunCount => runCount;

    /// <summary>The quads' indices in drawing order after <see cref="Plan"/>, run after run.</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, count);

    public void Clear()
    {
        count = 0;
        runCount = 0;
    }

    /// <summary>Adds a quad of draw state <paramref name="key"/> covering x0–x1, y0–y1; returns its index.</summary>
    public int Add(int key, float x0, float y0, float x1, float y1)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref next, count * 2);
            Array.Resize(ref order, count * 2);
        }

        keys[count] = key;
        boxes[count] = new Box(x0, y0, x1, y1);
        return count++;
    }

    /// <summary>The state of run <paramref name="index"/> and where its quads are in <see cref="Order"/>.</summary>
    public (int Key, int Start, int Length) RunAt(int index) => (runs[index].Key, runs[index].Start, runs[index].Length);

    public void Plan()
    {
        runCount = 0;
        for (int q = 0; q < count; q++)
        {
            next[q] = -1;
            Box box = boxes[q];
            int target = -1;
            for (int r = runCount - 1; r >= 0; r--)
            {
                if (runs[r].Key == keys[q])
                {
                    target = r;
                    break;
                }

                if (Overlaps(r, box))
                {
                    break;
                }
            }

            if (target < 0)
            {
                if (runCount == runs.Length)
                {
                    Array.Resize(ref runs, runCount * 2);
                }

                target = runCount++;
                runs[target] = new Run { Key = keys[q], First = q, Last = q, Bounds = box };
            }
            else
            {
                ref Run run = ref runs[target];
                next[run.Last] = q;
                run.Last = q;
                run.Bounds = run.Bounds.Union(box);
            }

            runs[target].Length++;
        }

        int at = 0;
        for (int r = 0; r < runCount; r++)
        {
            runs[r].Start = at;
            for (int q = runs[r].First; q >= 0; q = next[q])
            {
                order[at++] = q;
            }
        }
    }

    private bool Overlaps(int run, Box box)
    {
        if (!runs[run].Bounds.Overlaps(box))
        {
            return false;
        }

        for (int q = runs[run].First; q >= 0; q = next[q])
        {
            if (boxes[q].Overlaps(box))
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        // quads that only share an edge cover no pixel in common
        public bool Overlaps(Box other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

        public Box Union(Box other) =>
            new(MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));
    }

    private struct Run
    {
        public int Key;
        public int First;
        public int Last;
        public int Start;
        public int Length;
        public Box Bounds;
    }
}
