/*
 * Checks how collectibles are caught, carried, reused and hidden, by moving the runner's transform
 * by hand and stepping the headless host. Most tests take an unpaused scene from RunningScene,
 * drop loose items into it with AddItem, then read the item's PUState, its active flag and its
 * child meshes. The pool test needs a placer, so it builds its own scene. The host runs 60 frames
 * to 50 fixed steps, so a wait given in frames holds fewer steps than frames. Where the magnet
 * matters, it is started before the item's first measurement.
 */
using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Track;
using static Trailblaze.Game.Progression.PowerupsMainControllerCS;

namespace Trailblaze.Game.Tests.Elements;

public class CollectibleTests
{
    /// <summary>
    /// Without a generator no pool items lie on the track, so what a test adds is all the runner at
    /// the origin can catch, and Placer throws here. The level preferences are written before the
    /// run is unpaused and before a power-up is collected.
    /// </summary>
    private static ElementsScene RunningScene()
    {
        var s = new ElementsScene(new ElementsSceneSetup { WithGenerator = false, PlayerPosition = Vector3.Zero });
        s.Host.Prefs.SetInt("powerlevelof0", 100);
        s.Host.Prefs.SetInt("powerlevelof1", 100);
        s.Unpause();
        return s;
    }

    /// <summary>
    /// Reads only the renderer's own switch, so a shown mesh can still belong to an inactive item;
    /// check ActiveSelf separately. A wrong child name throws instead of returning false.
    /// </summary>
    private static bool MeshShown(PowerupScriptCS item, string child) =>
        item.Transform.Find(child)!.Owner.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>
    /// The limits are on the squared distance: currency is caught below 200, or below 2500 with the
    /// magnet. So 14 (196) is a catch and 14.2 (201.64) is not, while with the magnet 49.9
    /// (2490.01) is and 50.1 (2510.01) is not.
    /// </summary>
    [Theory]
    [InlineData(PowerUps.Currency, 14f, false, true)]
    [InlineData(PowerUps.Currency, 14.2f, false, false)]
    [InlineData(PowerUps.Currency, 49.9f, true, true)]
    [InlineData(PowerUps.Currency, 50.1f, true, false)]
    [InlineData(PowerUps.Ghost, 14f, true, true)]
    [InlineData(PowerUps.Ghost, 20f, true, false)] // the magnet widens the currency threshold only
    [InlineData(PowerUps.Magnetism, 14.2f, false, false)]
    public void Catch_thresholds(PowerUps type, float distance, bool magnet, bool caught)
    {
        using var s = RunningScene();
        if (magnet) s.Powerups.collectedPowerup((int)PowerUps.Magnetism);
        // Read after the magnet has been collected, so that only the item itself can account for a
        // difference.
        int coinsBefore = s.Powerups.getCurrencyUnits();
        var item = s.AddItem(type, new Vector3(distance, 0f, 0f));
        s.Host.RunFrames(3);

        Assert.Equal(caught ? 1 : 0, item.PUState);
        // Coins show in the balance, power-ups in their active state. A ghost is asked for by its
        // own type, so the magnet already running in that row cannot pass for a catch.
        if (type == PowerUps.Currency) Assert.Equal(coinsBefore + (caught ? 1 : 0), s.Powerups.getCurrencyUnits());
        else Assert.Equal(caught || (magnet && type == PowerUps.Magnetism), s.Powerups.isPowerupActive(type));
    }

    [Theory]
    [InlineData(PowerUps.Currency, false, true, false)]   // flies into the runner, shrinks, meshes hidden
    [InlineData(PowerUps.Currency, true, true, false)]    // the same, to the magnet's point beside him
    [InlineData(PowerUps.Ghost, false, false, false)]     // flies into the runner and switches off
    [InlineData(PowerUps.Magnetism, true, true, false)]   // starts the magnet, so hovers at the runner's side, mesh hidden
    [InlineData(PowerUps.Ghost, true, true, true)]        // with the magnet: hovers small beside him, still visible
    public void A_caught_item_flies_to_the_runner_then_hides(PowerUps type, bool magnet, bool stillActive, bool stillShown)
    {
        using var s = RunningScene();
        // The magnet row must not start the magnet in advance: there the caught item itself has to
        // switch it on, which the check of magnetRuns below confirms.
        if (magnet && type != PowerUps.Magnetism) s.Powerups.collectedPowerup((int)PowerUps.Magnetism);
        int coinsBefore = s.Powerups.getCurrencyUnits();
        // The item lies 10 units from the runner (squared 100), within reach with or without the
        // magnet.
        var item = s.AddItem(type, new Vector3(8f, 0f, 6f));
        // In flight (still shown): on its way into the runner, or to the magnet's point beside him.
        s.Host.RunSeconds(0.1f);
        Assert.Equal(1, item.PUState);
        bool magnetRuns = s.Powerups.isPowerupActive(PowerUps.Magnetism);
        Assert.Equal(magnet, magnetRuns);
        var target = s.Player.Position + (magnetRuns ? new Vector3(2f, 5f, 0f) : Vector3.Zero);
        // At least a fifth of the way must be covered after 0.1 seconds. Without the magnet the
        // distance has to fall from 10 to under 8; with it, the way to the offset point from about
        // 9.85 to under 7.9.
        Assert.True(Vector3.Distance(target, item.Transform.Position) < Vector3.Distance(target, new Vector3(8f, 0f, 6f)) * 0.8f,
            $"on its way: at {item.Transform.Position}");
        s.Host.RunSeconds(0.5f);
        // The jump of 40 units tells a follower from an item that is finished: a hovering power-up
        // has to catch up within the next 0.6 seconds.
        s.Player.Position = new Vector3(40f, 0f, 0f); // the runner moves on
        s.Host.RunSeconds(0.6f);

        Assert.Equal(1, item.PUState);
        Assert.Equal(stillActive, item.SceneObject.ActiveSelf);
        if (!stillActive) return;

        string child = type switch { PowerUps.Currency => "A_Crystal", PowerUps.Magnetism => "Center", _ => "Body" };
        Assert.Equal(stillShown, MeshShown(item, child));
        if (type == PowerUps.Currency)
        {
            // A hidden gem is done with: it was counted once, and the runner coming back to it catches nothing more.
            Assert.False(MeshShown(item, "Shadow"));
            Assert.Equal(coinsBefore + 1, s.Powerups.getCurrencyUnits());
            // Standing exactly on the hidden gem makes the distance zero, so any catch check still
            // running would count it a second time.
            s.Player.Position = item.Transform.Position;
            s.Host.RunSeconds(0.3f);
            Assert.Equal(coinsBefore + 1, s.Powerups.getCurrencyUnits());
            Assert.False(MeshShown(item, "A_Crystal"));
            return;
        }
        // A caught power-up goes on following him: one that stays visible is seen there.
        target = s.Player.Position + (magnetRuns ? new Vector3(2f, 5f, 0f) : Vector3.Zero);
        Assert.True(Vector3.Distance(target, item.Transform.Position) < 0.5f, $"at {item.Transform.Position}");
        // Two decimals are enough to tell the small hovering size of 0.1 from full size and from
        // the 0.01 of an item that has shrunk into the runner.
        Assert.Equal(magnetRuns ? 0.1f : 0.01f, item.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_caught_pool_gem_placed_again_is_shown_there_and_can_be_caught_again()
    {
        using var s = new ElementsScene(new ElementsSceneSetup { PlayerPosition = Vector3.Zero });
        s.Unpause();
        var g = s.Placer;
        int c = s.CurrencyIndex;
        // The handle index names the member that the next placement will use, so the member has to
        // be fetched before instantiateElement moves the index on.
        var member = g.elements[c].tTemplateHandle[g.elements[c].iTemplateHandleIndex];
        var item = member.Owner.GetComponent<PowerupScriptCS>()!;
        int coins = s.Powerups.getCurrencyUnits();

        // Five units away is an immediate catch. The start patch keeps its first 200 units empty,
        // so no other coin is within the runner's reach and the balance rises by exactly one.
        g.instantiateElement(c, new Vector3(5f, 0f, 0f), 0f, Vector3.UnitY);
        s.Host.RunSeconds(1f);
        Assert.Equal(coins + 1, s.Powerups.getCurrencyUnits());
        Assert.False(MeshShown(item, "A_Crystal"));

        // Used again further on: reset, shown at its new place, and caught when the runner gets there.
        s.Player.Position = new Vector3(0f, 0f, 600f);
        s.Host.RunSeconds(0.5f);
        var pool = g.elements[c].tTemplateHandle;
        // Uses up the other pool members, far ahead of the runner, until the index comes round to
        // the caught one. Only then does the next placement reuse that very gem.
        for (int i = 1; pool[g.elements[c].iTemplateHandleIndex] != member; i++)
            g.instantiateElement(c, new Vector3(0f, 0f, 5000f + 50f * i), 0f, Vector3.UnitY);
        g.instantiateElement(c, new Vector3(3f, 0f, 1000f), 90f, Vector3.UnitY);
        s.Host.RunFrames(2);
        // The runner is still 400 units short, so this state comes from the reset and not from a
        // new catch. Full scale matters too, because the flight had shrunk the gem.
        Assert.Equal(0, item.PUState);
        Assert.Equal(new Vector3(3f, 0f, 1000f), member.Position);
        Assert.Equal(Vector3.One, member.LocalScale);
        Assert.True(MeshShown(item, "A_Crystal"));
        Assert.True(MeshShown(item, "Shadow"));
        Assert.Equal(coins + 1, s.Powerups.getCurrencyUnits());

        // Leaves 3 units across and 5 along, squared 34, well within the plain catch limit of 200.
        s.Player.Position = new Vector3(0f, 0f, 995f);
        s.Host.RunSeconds(0.5f); // (a far coin looks again only once a runner could have come near)
        Assert.Equal(1, item.PUState);
        Assert.Equal(coins + 2, s.Powerups.getCurrencyUnits());
    }

    /// <summary>
    /// While the magnet runs, a caught ghost stays active beside the runner. Ending the magnet has
    /// to send it to his position and switch it off within three frames, instead of leaving it
    /// hovering.
    /// </summary>
    [Fact]
    public void A_ghost_hovering_with_the_magnet_drops_onto_the_runner_when_the_magnet_ends()
    {
        using var s = RunningScene();
        s.Powerups.collectedPowerup((int)PowerUps.Magnetism);
        var ghost = s.AddItem(PowerUps.Ghost, new Vector3(5f, 0f, 0f));
        s.Host.RunSeconds(1f);
        Assert.True(ghost.SceneObject.ActiveSelf);

        s.Powerups.deactivatePowerup((int)PowerUps.Magnetism);
        s.Host.RunFrames(3);
        Assert.False(ghost.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(s.Player.Position, ghost.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(PowerUps.Currency, true, true)]    // passed coins hide their meshes but stay active
    [InlineData(PowerUps.Magnetism, true, false)]  // passed power-ups switch off
    [InlineData(PowerUps.Currency, false, false)]  // never came near: left alone
    public void Items_far_behind_are_hidden(PowerUps type, bool cameNear, bool expectActiveAndHidden)
    {
        using var s = RunningScene();
        // An item remembers that the runner came within 200 units, and only then is it hidden once
        // far behind. 150 sets that mark and 250 does not; the runner then stands 310 units past
        // the item in either case, so the mark alone makes the difference.
        var item = s.AddItem(type, new Vector3(cameNear ? 150f : 250f, 0f, 0f));
        s.Host.RunFrames(3);
        s.Player.Position = new Vector3(cameNear ? 460f : 560f, 0f, 0f);
        s.Host.RunFrames(3);

        Assert.Equal(0, item.PUState);
        if (!cameNear)
        {
            Assert.True(item.SceneObject.ActiveSelf);
            Assert.True(MeshShown(item, "A_Crystal"));
            return;
        }
        // False here means that the whole object is switched off, as for a passed power-up; true
        // means an active object whose meshes are hidden.
        Assert.Equal(expectActiveAndHidden, item.SceneObject.ActiveSelf);
        if (expectActiveAndHidden)
        {
            Assert.False(MeshShown(item, "A_Crystal"));
            Assert.False(MeshShown(item, "Shadow"));
        }
    }

    /// <summary>
    /// Distant coins may skip measurements, so this guards against skipping too long: each frame
    /// the test works out the distance itself and expects the coin to have reacted on that same
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]    // slow, straight at the coins
    [InlineData(16f, false)]   // far faster than any runner (800 units a second)
    [InlineData(16f, true)]    // the same with the magnet
    public void Coins_far_ahead_notice_a_fast_runner_on_the_step_he_comes_near(float perFrame, bool magnet)
    {
        using var s = RunningScene();
        if (magnet) s.Powerups.collectedPowerup((int)PowerUps.Magnetism);
        var coins = new[]
        {
            s.AddItem(PowerUps.Currency, new Vector3(900f, 0f, 0f)),
            s.AddItem(PowerUps.Currency, new Vector3(2500f, 0f, 0f)),
            s.AddItem(PowerUps.Currency, new Vector3(1400f, 0f, 40f)), // passes beside him: caught only with the magnet
        };
        // A squared distance despite its name, as it is compared with d2: about 14.1 units, or 50
        // with the magnet. The third coin passes at 40 units (1600), between the two.
        float catchRadius = magnet ? 2500f : 200f;
        var nearAt = new int[coins.Length];
        var caughtAt = new int[coins.Length];
        // Frame 0 is a valid result, so -1 stands for not yet.
        Array.Fill(nearAt, -1);
        Array.Fill(caughtAt, -1);
        for (int frame = 0; frame < 3000 / perFrame + 60; frame++)
        {
            // Move first, then step, so that the fixed steps measure from the same position the
            // test uses below.
            s.Player.Position += new Vector3(perFrame, 0f, 0f);
            s.Host.Step();
            // Ten of every 60 frames hold no fixed step. The coins measured nothing in those, so
            // comparing would report a late reaction that is none.
            if (s.Host.World.FixedStepsLastFrame == 0) continue;
            // The runner stood still through this frame's fixed steps: what they measured is known.
            for (int i = 0; i < coins.Length; i++)
            {
                float d2 = Vector3.DistanceSquared(coins[i].Transform.Position, s.Player.Position);
                if (nearAt[i] < 0 && d2 < 200f * 200f) nearAt[i] = frame;
                if (caughtAt[i] < 0 && d2 < catchRadius) caughtAt[i] = frame;
                // nearAt is never cleared, so the flag must come on with the first near frame and
                // stay on after the runner has passed.
                Assert.Equal(nearAt[i] >= 0, coins[i].bDestroyWhenFarFlag);
                if (caughtAt[i] >= 0 && frame == caughtAt[i]) Assert.Equal(1, coins[i].PUState);
                if (caughtAt[i] < 0) Assert.Equal(0, coins[i].PUState);
            }
        }
        // Without this the checks in the loop could pass with a runner who never came near a coin.
        Assert.All(nearAt, f => Assert.True(f >= 0));
        Assert.True(caughtAt[0] >= 0 && caughtAt[1] >= 0);
        Assert.Equal(magnet ? 1 : 0, coins[2].PUState);
    }

    [Fact]
    public void Power_ups_spin_while_they_wait_and_currency_does_not()
    {
        using var s = RunningScene();
        var magnet = s.AddItem(PowerUps.Magnetism, new Vector3(100f, 0f, 0f));
        var coin = s.AddItem(PowerUps.Currency, new Vector3(100f, 0f, 30f));
        // At 100 units both items are out of reach, so they are still waiting when the angles are
        // read.
        s.Host.RunFrames(60); // 50 fixed steps: one second
        Assert.InRange(magnet.Transform.LocalEulerAngles.Y, 155f, 161f);
        Assert.Equal(0f, coin.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void While_the_run_is_paused_a_caught_item_neither_moves_nor_shrinks()
    {
        using var s = RunningScene();
        var coin = s.AddItem(PowerUps.Currency, new Vector3(10f, 0f, 0f));
        s.Host.Step();
        s.Host.Step();
        // The pause has to begin during the flight, so the catch is confirmed first; a coin not
        // yet caught would stand still anyway.
        Assert.Equal(1, coin.PUState);
        s.Run.bGamePaused = true;
        var pos = coin.Transform.Position;
        var scale = coin.Transform.LocalScale;
        s.Host.RunFrames(30);
        Assert.Equal(pos, coin.Transform.Position);
        Assert.Equal(scale, coin.Transform.LocalScale);
    }

    /// <summary>
    /// Two gems from one template differ only in a spell of hiding, and must end with the same
    /// angle and turning speed. The steady one serves as the reference, so no angle is written down
    /// here.
    /// </summary>
    [Theory]
    [InlineData(3)]     // hidden before its turn has eased in
    [InlineData(400)]   // hidden long after
    public void A_gem_hidden_for_a_while_shows_the_spin_of_one_never_hidden(int stepsBefore)
    {
        using var s = RunningScene();
        var template = CollectibleTemplates.Currency(s.Scene);
        PowerupScriptCS Place(float z)
        {
            // At 3000 units the runner never comes near, so nothing but the test's own calls
            // switches the meshes.
            var item = s.Scene.Instantiate(template, new Vector3(3000f, 0f, z)).GetComponent<PowerupScriptCS>()!;
            item.initPowerupScript();
            return item;
        }
        var steady = Place(0f);
        var hidden = Place(40f);
        // Turns fixed steps into frames at 6 to 5, with one more to cover the rounding: 3 gives 4
        // frames, 400 gives 481.
        s.Host.RunFrames(stepsBefore * 6 / 5 + 1);
        hidden.toggleMeshRenderer(false);
        s.Host.RunFrames(331);
        hidden.toggleMeshRenderer(true);
        s.Host.RunFrames(2);

        var a = steady.Transform.Find("A_Crystal")!;
        var b = hidden.Transform.Find("A_Crystal")!;
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The limit allows about 1.6 degrees; being one step of 8 degrees behind would
        // give about 0.9976 and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.9999f, $"{a.LocalEulerAngles} vs {b.LocalEulerAngles}");
        Assert.Equal(a.Owner.GetComponent<SirenRotateCS>()!.fBackgroundRotateValue, b.Owner.GetComponent<SirenRotateCS>()!.fBackgroundRotateValue, 3);
    }

    [Fact]
    public void The_siren_turn_eases_in_towards_eight_degrees_per_step_also_while_paused()
    {
        using var s = new ElementsScene(new ElementsSceneSetup { WithGenerator = false });
        var siren = s.Scene.CreateObject("Siren").AddComponent<SirenRotateCS>();
        // Unpause is not called, so a siren that waited for the run would still be at its starting
        // value here.
        s.Host.RunFrames(6); // 5 fixed steps, the run still paused at the menu
        float first = siren.fBackgroundRotateValue;
        Assert.InRange(first, 0.5f, 1f);
        s.Host.RunFrames(600);
        Assert.InRange(siren.fBackgroundRotateValue, 7.9f, 8f);
    }
}
