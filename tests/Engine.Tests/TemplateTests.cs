/*
 * Checks what Instantiate makes of a template: a tree of objects outside the running scene, copied
 * with its components. BuildTemplate makes a Patch with a Coin and a Marker below it, and fills
 * PatchInfo with references of several shapes. The tests then copy it and compare copy and
 * template. References into the tree must point to the copy's own parts, while references to scene
 * objects outside it stay as they are.
 */
using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Holds one field for each kind of value a copy must handle: single references, a list, an
    /// array, a reference out of the tree and plain values.
    /// </summary>
    private sealed class PatchInfo : Component
    {
        public Transform tCoin = null!;
        public SceneObject goCoin = null!;
        public CoinInfo hCoin = null!;
        public List<Transform> Points = new();
        public Transform[] Markers = Array.Empty<Transform>();
        public SceneObject Outside = null!;
        public int iValue;
        public List<int> Numbers = new();
        public int Awakes, Steps;
        public PatchInfo? ClonedFrom;
        public bool ChildRegisteredAtAwake;

        protected override void OnAwake()
        {
            Awakes++;
            // True only if the child object was already in the scene's list when its parent awoke.
            ChildRegisteredAtAwake = Scene.Objects.Contains(goCoin);
            Order?.Add("patch");
        }

        protected override void OnFrameStep() => Steps++;

        protected override void OnCloned(Component source)
        {
            ClonedFrom = (PatchInfo)source;
            Numbers = new List<int>(Numbers); // own collections are deep-copied here
        }

        /// <summary>
        /// The copy writes to the very list the test set on the template, so this reference is
        /// carried over as it is.
        /// </summary>
        public List<string>? Order;
    }

    /// <summary>
    /// Puts the coin's awake before the patch's, although the coin is the child.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class CoinInfo : Component
    {
        public PatchInfo Owner = null!;

        /// <summary>
        /// Reads through Owner, so a copy's references must be filled in before its components
        /// awake.
        /// </summary>
        protected override void OnAwake() => Owner.Order?.Add("coin");
    }

    private static SceneObject BuildTemplate(Scene.Scene s)
    {
        var outside = s.CreateObject("Outside");
        var patch = s.CreateTemplate("Patch");
        var coin = s.CreateTemplateChild("Coin", patch);
        coin.Transform.LocalPosition = new Vector3(0, 1, 0);
        coin.AddComponent<SphereCollider>().IsTrigger = true;
        var marker = s.CreateTemplateChild("Marker", coin);
        var info = patch.AddComponent<PatchInfo>();
        var coinInfo = coin.AddComponent<CoinInfo>();
        // Owner and hCoin point at each other, so a copy has to close the same circle among its
        // own components.
        coinInfo.Owner = info;
        info.tCoin = coin.Transform;
        info.goCoin = coin;
        info.hCoin = coinInfo;
        info.Points.Add(coin.Transform);
        // One list holds both cases: the coin is swapped for the copy's coin, Outside is kept.
        info.Points.Add(outside.Transform);
        info.Markers = new[] { marker.Transform };
        info.Outside = outside;
        info.iValue = 7;
        info.Numbers.Add(1);
        return patch;
    }

    [Fact]
    public void ACopyIsNamedCloneWithItsReferencesRemappedAndIndependent()
    {
        SceneObject template = null!;
        using var host = Hosts.Create(s => template = BuildTemplate(s));
        var scene = host.Scene;
        var source = template.GetComponent<PatchInfo>()!;

        var copy = scene.Instantiate(template, new Vector3(3000, 0, 0), Rotation.FromEuler(0, 90, 0));
        var info = copy.GetComponent<PatchInfo>()!;
        var coin = scene.Find("Patch(Clone)/Coin")!;

        Assert.Equal("Patch(Clone)", copy.Name);
        // Only the root gets the "(Clone)" suffix; children keep their names, so paths below the
        // root still work.
        Assert.Equal("Coin", coin.Name);
        // The coin sits at (0, 1, 0), on the axis of the 90 degree turn, so only the move shows:
        // (3000, 1, 0).
        VectorAssert.Near(new Vector3(3000, 1, 0), coin.Transform.Position);
        Assert.Same(coin.Transform, info.tCoin);
        Assert.Same(coin, info.goCoin);
        Assert.Same(coin.GetComponent<CoinInfo>(), info.hCoin);
        Assert.Same(info, info.hCoin.Owner);
        Assert.Equal(new[] { coin.Transform, scene.Find("Outside")!.Transform }, info.Points);
        Assert.Same(coin.Transform.GetChild(0), info.Markers[0]);
        Assert.Same(scene.Find("Outside"), info.Outside);
        Assert.Same(source, info.ClonedFrom);
        Assert.Equal(7, info.iValue);

        // Changing the copy leaves the template alone.
        info.Points.Add(copy.Transform);
        info.Markers[0] = copy.Transform;
        info.Numbers.Add(2);
        info.iValue = 8;
        // Moves the copy's coin only; the template's must still be at (0, 1, 0) below.
        copy.Transform.Find("Coin")!.LocalPosition = Vector3.Zero;
        Assert.Equal(2, source.Points.Count);
        Assert.Same(template.Transform.Find("Coin/Marker"), source.Markers[0]);
        Assert.Equal(new[] { 1 }, source.Numbers);
        Assert.Equal(7, source.iValue);
        Assert.Equal(new Vector3(0, 1, 0), template.Transform.Find("Coin")!.LocalPosition);

        // The template is outside the scene: never found, woken or stepped; copies are.
        host.RunFrames(3);
        Assert.Null(scene.Find("Patch"));
        Assert.Equal((0, 0), (source.Awakes, source.Steps));
        // One awake from Instantiate itself, then one step for each of the three frames.
        Assert.Equal((1, 3), (info.Awakes, info.Steps));

        // A second copy is a separate object with its own handles.
        var second = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Both copies bear the same name, so the checks that follow start from the returned object
        // and not from a search by name.
        Assert.Equal("Patch(Clone)", second.Name);
        Assert.NotSame(info.tCoin, second.GetComponent<PatchInfo>()!.tCoin);
        Assert.Same(second.Transform.Find("Coin"), second.GetComponent<PatchInfo>()!.tCoin);
    }

    [Fact]
    public void ACopyWakesAsAWholeInDeclaredOrder()
    {
        SceneObject template = null!;
        using var host = Hosts.Create(s => template = BuildTemplate(s));
        var order = new List<string>();
        // Set before copying, since the copy awakes inside Instantiate and would otherwise find no
        // list to write to.
        template.GetComponent<PatchInfo>()!.Order = order;

        var copy = host.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "coin", "patch" }, order);
        // Although the coin awoke first, the whole tree was in the scene before the patch awoke.
        Assert.True(copy.GetComponent<PatchInfo>()!.ChildRegisteredAtAwake);

        // Its volumes are in the scene's physics; the template's are not.
        Assert.True(host.Scene.Physics.Linecast(new Vector3(0, 5, 0), Vector3.Zero, out var hit));
        // The template's coin has the same local place on this line, so the hit object must be
        // checked, not just the hit.
        Assert.Same(copy.Transform.Find("Coin")!.Owner, hit.SceneObject);
    }
}
