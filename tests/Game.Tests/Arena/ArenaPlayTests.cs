/*
 * Plays the arena's rules on a headless game: dealing, bouncing, splitting, harpoons, power-ups,
 * hits, walking and the number display. Apart from the counter test, the tests build an ArenaRig
 * and call StartLevel, which also runs the frame that loads the play scene, so objects can be
 * looked up right after it. They then place pieces or set fields directly, run frames, and read
 * the result from the player, the level manager and the tagged objects. Benching the player keeps
 * falling balls from costing a life where only the balls matter.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>
/// Depth is part of the state here: balls and harpoons meet at z 1, while splits and drops wait at
/// z 2 and the player stands at z 0. Ball layers are 8 for big, 9 for medium and 10 for small.
/// </summary>
public class ArenaPlayTests
{
    [Theory]
    [InlineData(1, 1, 0, "BallBigRight(Clone)@2,3")]
    [InlineData(2, 1, 0, "BallBigLeft(Clone)@10,3")]
    [InlineData(3, 2, 0, "BallBigLeft(Clone)@2,3 BallBigRight(Clone)@10,3")]
    [InlineData(4, 2, 6, "BallSmallRight(Clone)@1,3 BallSmallRight(Clone)@2,4 BallSmallRight(Clone)@3,3 BallSmallLeft(Clone)@12,3 BallSmallLeft(Clone)@11,4 BallSmallLeft(Clone)@10,3 BallBigLeft(Clone)@6,5 BallBigRight(Clone)@7,5")]
    public void EachLevelDealsItsBallsInThePlayPlane(int level, int big, int small, string layout)
    {
        using var rig = new ArenaRig();
        rig.StartLevel(level);
        var balls = rig.Host.Scene.FindAllWithTag("Ball");
        // The deal as it was made (balls have moved one frame since), in any order.
        static string Sorted(IEnumerable<string> spots) => string.Join(" ", spots.Order(StringComparer.Ordinal));
        // Rounding to whole units hides the first frame's movement: a ball dealt at x 2 that has
        // drifted to 2.03 still reads 2.
        Assert.Equal(Sorted(layout.Split(' ')), Sorted(balls.Select(b => $"{b.Name}@{MathF.Round(b.Transform.Position.X)},{MathF.Round(b.Transform.Position.Y)}")));
        Assert.Equal(big, balls.Count(b => b.Layer == 8));
        Assert.Equal(small, balls.Count(b => b.Layer == 10));
        Assert.All(balls, b => Assert.Equal(1f, b.Transform.Position.Z));
        Assert.Equal(level, rig.Levels._currentLevel);
    }

    /// <summary>
    /// Each size is started once low and once high, so the settled height can't come from the drop
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("big", 1.5f)]
    [InlineData("big", 6f)]
    [InlineData("medium", 0.8f)]
    [InlineData("medium", 5f)]
    [InlineData("small", 0.5f)]
    [InlineData("small", 6f)]
    public void EachBallSizeSettlesAtItsOwnBounceHeightWhereverItStarts(string size, float startY)
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        rig.BenchPlayer();
        var levels = rig.Levels;
        var (template, diameter, bounce) = size switch
        {
            "big" => (levels.BallBigRightTemplate, ArenaField.BigSize, ArenaField.BigBounce),
            "medium" => (levels.BallMediumRightTemplate, ArenaField.MediumSize, ArenaField.MediumBounce),
            _ => (levels.BallSmallRightTemplate, ArenaField.SmallSize, ArenaField.SmallBounce),
        };
        var ball = rig.Host.Scene.Instantiate(template, new Vector3(5f, startY, 1f), Quaternion.Identity);
        // Six seconds let the starting height wear off; only the 240 steps after that are
        // measured.
        rig.Host.RunSeconds(6f);
        float top = float.MinValue, low = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.Step();
            top = MathF.Max(top, ball.Transform.Position.Y);
            low = MathF.Min(low, ball.Transform.Position.Y);
        }
        // Positions are centres, so a ball lying on the floor has its centre half a diameter above
        // it, and the bounce is measured from there. The margins allow for turning points that
        // fall between two frames.
        float rest = ArenaField.FloorTop + diameter * 0.5f;
        Assert.InRange(low, rest - 0.05f, rest + 0.1f);
        Assert.InRange(top - rest, bounce - 0.25f, bounce + 0.1f);
    }

    [Fact]
    public void AnUnknownLevelDealsNothingAndKeepsTheLevel()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        // The refused call must also leave the field alone: the one ball still counted is level
        // 2's own.
        rig.Levels.startLevel(7);
        Assert.Equal(2, rig.Levels._currentLevel);
        Assert.Equal(1, rig.Balls);
    }

    [Fact]
    public void LevelOneTakesSevenPopsForOneHundredSeventyPoints()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        rig.BenchPlayer();
        rig.Timer.timePassed = 30f; // no time bonus, so only pops count
        var levels = rig.Levels;
        rig.PopAll();
        Assert.Equal(0, rig.Balls);
        rig.Host.Step();
        Assert.True(levels.goodJob);
        // One big ball gives two medium and four small, seven pops in all. The small ones pay 30
        // each, 120 together, and the other three make up the remaining 50. Clearing the level
        // moves the sum from the current score to the player's score, which leaves the current one
        // at 0.
        Assert.Equal(170f, levels._playerScore);
        Assert.Equal(0f, levels._currentScore);
    }

    [Fact]
    public void SplitsStartBehindThePlayPlaneAndJoinItAfterAMoment()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        rig.BenchPlayer();
        var big = rig.Host.Scene.FindWithTag("Ball")!;
        var template = rig.Host.Scene.FindComponent<PlayerScript>()!.bulletTemplate;
        var at = big.Transform.Position;
        // The harpoon is put just under the ball in the play plane, so it hits almost at once and
        // the halves are still new when they are read.
        rig.Host.Scene.Instantiate(template, new Vector3(at.X, at.Y - 0.6f, 1f), Quaternion.Identity);
        rig.Host.RunSeconds(0.1f);
        var halves = rig.Host.Scene.FindAllWithTag("Ball");
        Assert.Equal(new[] { 9, 9 }, halves.Select(b => b.Layer));
        Assert.Equal(new[] { 2f, 2f }, halves.Select(b => b.Transform.Position.Z));
        // The order counts: the half going right is expected first, then the one going left.
        Assert.Equal(new[] { 2f, -2f }, halves.Select(b => b.GetComponent<BallMovement>()!.xSpeed));
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { 1f, 1f }, halves.Select(b => b.Transform.Position.Z));
    }

    [Fact]
    public void AHarpoonFliesOnThroughBallsAndGivesItsBulletBackOnlyAtTheTop()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        var player = rig.Player!;
        var ball = rig.Host.Scene.FindWithTag("Ball")!;
        // Stand under the ball's path, clear of its landing spot, and fire as it comes over.
        player.Transform.Position = new Vector3(4.5f, 0.15f, 0f);
        // Level 1's ball starts at x 2 and moves right, so at 3.9 it is just short of the player
        // at 4.5.
        rig.Host.RunUntil(() => ball.Transform.Position.X > 3.9f);
        rig.KeyTap(Key.Space);
        Assert.Equal(0, player.bullet);
        rig.KeyTap(Key.Space); // nothing left to fire
        // A returned harpoon is switched off rather than destroyed, so the name alone would count
        // parked ones too.
        var harpoons = rig.Host.Scene.Objects.Where(o => o.Name == "Bullet(Clone)" && o.ActiveSelf).ToList();
        Assert.Single(harpoons);
        var harpoon = harpoons[0];
        // The harpoon starts below the player and in the balls' plane, not the player's; the
        // tolerance covers the flight during the steps already run.
        Assert.Equal(new Vector3(4.5f, -0.55f, 1f), harpoon.Transform.Position, new ToleranceComparer(0.12f));

        // A score above zero is the sign of the hit. The harpoon must still be flying then, with
        // its bullet not yet given back.
        Assert.True(rig.Host.RunUntil(() => rig.Levels._currentScore > 0, 120), "the harpoon did not meet the ball");
        Assert.True(harpoon.ActiveSelf);
        Assert.Equal(0, player.bullet);
        Assert.True(rig.Host.RunUntil(() => !harpoon.ActiveSelf, 120));
        Assert.Equal(1, player.bullet);
        Assert.True(harpoon.Transform.Position.Y > ArenaField.CeilingBottom - 1.5f);
    }

    [Fact]
    public void AHarpoonThatCameBackIsFiredAgainAndRisesAsTheFirstShotDid()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        // Harpoons pass the balls by: only the flight itself is watched.
        foreach (int ballLayer in new[] { 8, 9, 10 }) rig.World.Scene!.Physics.IgnoreLayerCollision(ballLayer, 14);
        var player = rig.Player!;
        player.Transform.Position = new Vector3(2f, 0.15f, 0f);

        SceneObject? fired = null;
        // Fires once and notes the height in every frame until the harpoon is switched off. The
        // outer variable keeps the object from the last flight, so a second flight can prove it
        // reuses the same one. The cap of 600 heights stops a harpoon that never returns from
        // hanging the test.
        float[] Flight()
        {
            rig.KeyTap(Key.Space);
            var harpoon = rig.Host.Scene.Objects.Single(o => o.Name == "Bullet(Clone)" && o.ActiveSelf);
            Assert.True(fired == null || ReferenceEquals(fired, harpoon), "a new harpoon was made while one was back");
            fired = harpoon;
            var heights = new List<float> { harpoon.Transform.Position.Y };
            while (harpoon.ActiveSelf && heights.Count < 600)
            {
                rig.Host.Step();
                heights.Add(harpoon.Transform.Position.Y);
            }
            Assert.False(harpoon.ActiveSelf, "the harpoon never came back");
            return heights.ToArray();
        }

        var first = Flight();
        var again = Flight();
        // The heights are compared exactly, frame by frame, so speed or time left over from the
        // first flight would show as a different value or a different length.
        Assert.Equal(first, again);
        Assert.Equal(1, player.bullet);
    }

    [Fact]
    public void OnePopInFiveDropsAPowerUpAndEachKindIsAsLikely()
    {
        using var rig = new ArenaRig(seed: 5);
        rig.StartLevel(1);
        rig.BenchPlayer();
        var scene = rig.Host.Scene;
        var templates = scene.FindComponent<LevelManager>()!;
        templates.levelTimer = float.MaxValue; // stay between levels: only these balls are popped
        var counts = new Dictionary<string, int>();
        rig.Timer.timePassed = 30f; // no time bonus in the score
        for (int round = 0; round < 60; round++)
        {
            // In the first round this removes the level's own big ball, whose pops would spoil the
            // count of small ones.
            foreach (var b in scene.FindAllWithTag("Ball")) scene.Destroy(b);
            for (int i = 0; i < 5; i++) scene.Instantiate(templates.BallSmallRightTemplate, new Vector3(1f + 2f * i, 2f, 1f), Quaternion.Identity);
            rig.Host.Step();
            rig.PopAll(2f);
            // Drops are counted and removed in every round, so none is counted again in the next.
            foreach (var drop in scene.FindAllWithTag("PowerUp"))
            {
                counts[drop.Name] = counts.GetValueOrDefault(drop.Name) + 1;
                scene.Destroy(drop);
            }
        }
        int drops = counts.Values.Sum();
        // Sixty rounds of five balls make 300 pops, or 9000 points at 30 each. Both scores are
        // added so that points already banked still count.
        int pops = (int)((templates._currentScore + templates._playerScore) / 30f); // small balls only
        Assert.Equal(300, pops);
        // One in five would be 60 drops out of 300; the range accepts 42 to 78.
        Assert.InRange(drops / (float)pops, 0.14f, 0.26f);
        Assert.Equal(new[] { "BulletPowerUp(Clone)", "LifePowerUp(Clone)", "ScorePowerUp(Clone)" }, counts.Keys.Order());
        // An even share is a third. With 60 drops, each kind may come 12 to 28 times.
        Assert.All(counts.Values, n => Assert.InRange(n / (float)drops, 0.2f, 0.47f));
    }

    [Fact]
    public void APowerUpJoinsThePlayPlaneAfterASecondAndIsGoneAfterFive()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        var player = rig.Host.Scene.FindComponent<PlayerScript>()!;
        var drop = rig.Host.Scene.Instantiate(player.lifePowerUpTemplate, new Vector3(9f, 1f, 2f), Quaternion.Identity);
        // The checks fall at 0.9, 1.1 and 5.1 seconds of the drop's life, just before and after it
        // joins the plane and just after its end.
        rig.Host.RunSeconds(0.9f);
        Assert.Equal(2f, drop.Transform.Position.Z);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(1f, drop.Transform.Position.Z);
        Assert.InRange(drop.Transform.Position.Y, ArenaField.FloorTop, 3f); // it fell, and the floor caught it
        rig.Host.RunSeconds(4f);
        Assert.True(drop.IsDestroyed);
    }

    /// <summary>
    /// The player starts with 1 bullet, 3 lives and no points, so each row changes one value and
    /// shows the other two untouched.
    /// </summary>
    [Theory]
    [InlineData("BulletPowerUp", 2, 3f, 0f)]
    [InlineData("LifePowerUp", 1, 4f, 0f)]
    [InlineData("ScorePowerUp", 1, 3f, 100f)]
    public void WalkingIntoAPowerUpTakesIt(string kind, int bullets, float lives, float score)
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2); // the ball starts far right, moving left
        var player = rig.Player!;
        var template = kind switch { "BulletPowerUp" => player.bulletPowerUpTemplate, "LifePowerUp" => player.lifePowerUpTemplate, _ => player.scorePowerUpTemplate };
        Assert.Equal(kind, template.Name);
        var drop = rig.Host.Scene.Instantiate(template, new Vector3(4.5f, ArenaField.FloorTop + 0.2f, 2f), Quaternion.Identity);
        // Ends the wait behind the play plane at once, so the drop can be taken as soon as the
        // player reaches it.
        drop.GetComponent<powerUpScript>()!.positionTimer = 0f;
        player.Transform.Position = new Vector3(5.5f, 0.15f, 0f);
        rig.Host.Input.KeyDown(Key.A);
        Assert.True(rig.Host.RunUntil(() => drop.IsDestroyed, 60));
        rig.Host.Input.KeyUp(Key.A);
        Assert.Equal((bullets, lives, score), (player.bullet, player.playerLives, rig.Levels._currentScore));
    }

    [Fact]
    public void TheGameEndsOnTheFourthHitAndTheLastLifeReadsZero()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        var levels = rig.Levels;
        var player = rig.Player!;
        var seen = new List<(float Lives, int Bullets, float Score, int Balls, int Level)>();
        for (int hit = 0; hit < 4; hit++)
        {
            // Score and bullets are set away from their starting values before every hit;
            // otherwise the reset to 0 points and 1 bullet would not show.
            levels._currentScore = 40f;
            player.bullet = 0;
            // Drop the ball right on the player.
            var ball = rig.Host.Scene.FindWithTag("Ball")!;
            // The player stands at z 0, so the offset of 1 in z keeps the ball in the play plane,
            // right above him.
            ball.Transform.Position = player.Transform.Position + new Vector3(0f, 1.5f, 1f);
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -4f, 0f);
            // Lives go from 3 to 2, 1, 0 and then -1, which is 2 - hit for hits 0 to 3. A life
            // count of 0 is still playable; the hit after it ends the game.
            Assert.True(rig.Host.RunUntil(() => player.playerLives == 2 - hit || levels.gameOver, 60));
            // One more step lets the sweep and the new deal finish before the balls are counted.
            rig.Host.Step();
            seen.Add((player.playerLives, player.bullet, levels._currentScore, rig.Balls, levels._currentLevel));
            if (levels.gameOver) break;
        }
        Assert.Equal(new[] { (2f, 1, 0f, 1, 1), (1f, 1, 0f, 1, 1), (0f, 1, 0f, 1, 1), (-1f, 1, 0f, 0, 1) }, seen);
        Assert.True(levels.gameOver);
        Assert.Null(rig.Player);
        // The frame step stops before banking from then on; nothing is dealt again.
        rig.Host.RunSeconds(3f);
        Assert.Equal(0, rig.Balls);
        Assert.False(levels.goodJob);
    }

    [Fact]
    public void AHitDoesNotTakeAHarpoonInFlightWhichStillHandsBackItsBullet()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        var player = rig.Player!;
        rig.KeyTap(Key.Space);
        var ball = rig.Host.Scene.FindWithTag("Ball")!;
        ball.Transform.Position = player.Transform.Position + new Vector3(0f, 1.5f, 1f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -4f, 0f);
        Assert.True(rig.Host.RunUntil(() => player.playerLives == 2f, 60));
        Assert.Equal(1, player.bullet);
        // Firing leaves 0 bullets, the hit resets them to 1, and the harpoon's return adds its
        // own, which makes 2.
        Assert.True(rig.Host.RunUntil(() => player.bullet == 2, 120));
    }

    [Fact]
    public void ThePlayerWalksWithTheKeysButStartsNoStepPastTheFloorsEnds()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        var player = rig.Player!;
        rig.Host.Input.KeyDown(Key.A);
        rig.Host.RunSeconds(1f);
        Assert.InRange(player.Transform.Position.X, 2.9f, 3.1f);
        rig.Host.RunSeconds(2f);
        // The limit is tested before a step is taken, so the last one may carry the player a
        // little past 0, but no further step follows.
        Assert.InRange(player.Transform.Position.X, -0.06f, 0f);
        rig.Host.Input.KeyUp(Key.A);
        Assert.Equal(0.15f, player.Transform.Position.Y);
    }

    /// <summary>
    /// The values include a tie (2.5), a rounding that adds a digit (99.6 to 100), negative zero,
    /// and the longest text, a minus sign with 39 digits.
    /// </summary>
    public static TheoryData<float> CounterValues => new() { 0f, 7f, 99f, 100f, 2.5f, 99.6f, -0f, -3f, 1234.6f, -float.MaxValue };

    [Theory]
    [MemberData(nameof(CounterValues))]
    public void ACounterReadsAsItsNumberFormattedWithoutDecimals(float value)
    {
        var text = new NumberText();
        // Only the first Length characters belong to the number; what lies behind them in the
        // buffer is not read.
        static string Shown(NumberText t) => new(t.Chars, 0, t.Length);
        text.Set(value);
        Assert.Equal(value.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), Shown(text));
        text.Set(1f);
        Assert.Equal("1", Shown(text)); // and follows a change
    }

    /// <summary>
    /// Vectors within the tolerance count as equal, so the hash is the same for all of them; a hash
    /// of the coordinates could tell equal ones apart.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
