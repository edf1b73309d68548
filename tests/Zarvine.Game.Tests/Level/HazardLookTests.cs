using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>How hazards look: what they stand on and what they hide. None of it may touch what decides a run.</summary>
public class HazardLookTests
{
    static GameObject Named(GameObject parent, string name)
    {
        for (int i = 0; i < parent.transform.childCount; i++)
            if (parent.transform.GetChild(i).gameObject.name == name) return parent.transform.GetChild(i).gameObject;
        throw new InvalidOperationException($"{parent.name} has no {name}");
    }

    static bool HasChild(GameObject parent, string name)
    {
        for (int i = 0; i < parent.transform.childCount; i++)
            if (parent.transform.GetChild(i).gameObject.name == name) return true;
        return false;
    }

    [Fact]
    public void ABlockSlidingPastARaisedRoadsEdgeHasADeckDownToTheGroundAndAShadowNeitherOfThemSolid()
    {
        var data = LevelRun.Straight(kind: LevelData.KindEnemies);
        foreach (var p in data.path) p[1] = 3f;
        data.enemies.Add(new EnemyData { at = 30, span = 4, size = 1.2f });
        data.enemies.Add(new EnemyData { at = 50, span = 0.8f, size = 1.2f });
        using var run = new LevelRun(data);

        var wide = run.Engine.Find("Enemy 0")!;
        var deck = Named(wide, "Deck");
        Assert.Empty(deck.Components.OfType<Collider>());
        var mr = deck.GetComponent<MeshRenderer>()!;
        float top = deck.transform.position.Y + deck.transform.localScale.Y / 2, bottom = top - deck.transform.localScale.Y;
        Assert.InRange(top, 2.9f, 3f);
        Assert.True(bottom <= 0, $"the deck ends at {bottom}, above the ground");
        Assert.True(deck.transform.localScale.X >= 2 * (4 + 0.6f), "the deck is narrower than the block's slide");
        Assert.Equal(PrimitiveType.Cube, mr.shape);

        // A slide that stays on the road needs no deck.
        Assert.False(HasChild(run.Engine.Find("Enemy 1")!, "Deck"));

        var block = Named(wide, "Block");
        var shadow = Named(block, "Shadow");
        Assert.Empty(shadow.Components.OfType<Collider>());
        Assert.Single(block.Components.OfType<Collider>());
        run.Host.RunSeconds(0.5f);
        // The shadow rides under the block as it slides.
        Assert.Equal(block.transform.position.X, shadow.transform.position.X, 3);
        Assert.InRange(block.transform.position.Y - shadow.transform.position.Y, 0.5f, 0.62f);
    }

    [Fact]
    public void AFanTurnsSeeThroughOnceTheCharacterHasPassedItAndItsArmsStillCatch()
    {
        var data = LevelRun.Straight();
        data.rotators.Add(new RotatorData { at = 25, arms = 3, rotationSpeed = 0, startAngle = 90, clockwise = true });
        using var run = new LevelRun(data);
        var fan = run.Engine.Find("Rotator 0")!;
        var see = fan.GetComponent<SeeThroughHazard>()!;
        var arms = run.Engine.FindObjectsOfType<obstacleRotator>().Select(r => r.GetComponent<BoxCollider>()!).ToList();
        var sizes = arms.Select(b => (b.size, b.center, b.enabled)).ToList();

        run.Host.RunSeconds(0.5f);
        Assert.All(see.materials, m => Assert.Equal(1f, m.color.a, 3));
        // An arm pointing up leaves the lane free: drive through and on.
        run.Host.Touch();
        Assert.True(run.Host.RunUntil(() => run.Runner.distanceTravelled > 29, 60 * 20));
        run.Host.Release();
        run.Host.RunSeconds(0.5f);
        Assert.False(run.Failed);
        Assert.All(see.materials, m => Assert.Equal(SeeThroughHazard.SeeThroughAlpha, m.color.a, 2));
        Assert.Equal(sizes, arms.Select(b => (b.size, b.center, b.enabled)).ToList());
    }

    [Theory]
    [InlineData(0, 2, 5, true)]    // between the eye and the character
    [InlineData(0, 2, 12, false)]  // beyond the character: it stands behind it
    [InlineData(0, 2, -3, false)]  // behind the eye
    [InlineData(9, 2, 5, false)]   // off to the side, out of reach of the line of sight
    public void AFanHidesTheCharacterOnlyBetweenTheEyeAndIt(float x, float y, float z, bool between)
    {
        var eye = new Vector3(0, 5, 0);
        var target = new Vector3(0, 0.5f, 10);
        Assert.Equal(between, SeeThroughHazard.Between(eye, target, new Vector3(x, y, z), 3f));
    }
}
