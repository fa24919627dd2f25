using System.Numerics;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Tests.Support;

namespace RecoilTide.Tests.Game.Drops;

[Collection(StaticStateCollection.Name)]
public sealed class StatusLooksTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_slowed_or_burning_enemy_wears_its_mark_in_its_own_colours_and_loses_it_afterwards(bool slow, bool burn)
    {
        using var scene = new DropScene();
        scene.Play();
        EnemyBase enemy = scene.Enemy(new Vector3(8f, 0f, 0f), "BruteEnemyType", RecoilTide.Content.EnemyContent.BrutePool);
        scene.Step();
        Light2D glow = enemy.glowLight!;
        SpriteRenderer body = enemy.colourableSpriteRenderers[0];
        Colour glowBefore = glow.Colour;
        Colour bodyBefore = body.Colour;
        if (slow)
        {
            enemy.Slow(1f, 40f);
        }

        if (burn)
        {
            enemy.Burn(1f, 0.01f);
        }

        scene.Host.RunFor(0.5);

        // the kind keeps its colours, body and glow alike: the marks over it tell the status
        Assert.Equal(glowBefore, glow.Colour);
        Assert.Equal(slow, enemy.frostMark!.Enabled);
        Assert.Equal(burn, enemy.emberMark!.Enabled);
        foreach (SpriteRenderer mark in new[] { enemy.frostMark, enemy.emberMark }.Where(m => m.Enabled))
        {
            // upright over the enemy, whichever way it faces
            Assert.Equal(Quaternion.Identity, mark.Transform.Rotation);
            Assert.True(mark.Transform.Position.Y > enemy.Transform.Position.Y, "the mark is over the enemy");
        }

        if (!burn)
        {
            Assert.Equal(bodyBefore, body.Colour);
        }

        scene.Host.RunFor(1.5);
        Assert.Empty(enemy.ActiveEffects);
        Assert.Equal(glowBefore, glow.Colour);
        Assert.False(enemy.frostMark!.Enabled);
        Assert.False(enemy.emberMark!.Enabled);

        // a burn tick's flash may leave its last step on the body, a hair from its own colour
        Assert.InRange(MathF.Abs(bodyBefore.R - body.Colour.R) + MathF.Abs(bodyBefore.G - body.Colour.G) + MathF.Abs(bodyBefore.B - body.Colour.B), 0f, 0.01f);
    }
}
