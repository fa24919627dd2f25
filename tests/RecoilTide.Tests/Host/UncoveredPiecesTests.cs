using Microsoft.Xna.Framework;
using RecoilTide.Desktop.UI;

namespace RecoilTide.Tests.Host;

public sealed class UncoveredPiecesTests
{
    [Fact]
    public void The_pieces_and_the_cover_draw_every_pixel_of_the_colour_once_and_nothing_outside_it()
    {
        var random = new Random(9);
        Span<(Vector2 From, Vector2 To)> pieces = stackalloc (Vector2, Vector2)[4];
        for (int n = 0; n < 400; n++)
        {
            // a veil or a backdrop, and an opaque face that may reach past any of its edges
            var u0 = new Vector2(random.Next(0, 20), random.Next(0, 20));
            var u1 = u0 + new Vector2(random.Next(1, 30), random.Next(1, 30));
            var c0 = new Vector2(random.Next(-5, 45), random.Next(-5, 45));
            var c1 = c0 + new Vector2(random.Next(1, 30), random.Next(1, 30));
            int count = CanvasLayer.Uncovered(u0, u1, c0, c1, pieces);
            for (int y = -6; y < 80; y++)
            {
                for (int x = -6; x < 80; x++)
                {
                    // a pixel is drawn by a rectangle when its centre is inside (the left and top edges included)
                    var centre = new Vector2(x + 0.5f, y + 0.5f);
                    int drawn = 0;
                    for (int i = 0; i < count; i++)
                    {
                        drawn += Inside(centre, pieces[i].From, pieces[i].To) ? 1 : 0;
                    }

                    bool inColour = Inside(centre, u0, u1);
                    int expected = inColour && !Inside(centre, c0, c1) ? 1 : 0;
                    Assert.True(drawn == expected, $"colour {u0}-{u1}, cover {c0}-{c1}: pixel {x},{y} drawn {drawn} times");
                }
            }
        }
    }

    private static bool Inside(Vector2 p, Vector2 from, Vector2 to) => p.X >= from.X && p.X < to.X && p.Y >= from.Y && p.Y < to.Y;
}
