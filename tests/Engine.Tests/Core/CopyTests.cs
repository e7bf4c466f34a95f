/*
 * Checks how templates are copied into the live scene. BuildTemplate makes a two-level tree whose
 * holder refers to itself, its child, a nested object and an object outside the tree, so each kind
 * of reference can be followed into the copies. The other tests cover placement under a parent and
 * copies of inactive templates.
 */
using System.Numerics;

namespace Brelt.Engine.Tests.Core;

public sealed class CopyTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    [Serializable]
    public sealed class Link
    {
        public Transform? Target;
        public int Weight;
    }

    public sealed class Holder : Behaviour
    {
        public Transform? Child;
        public SceneObject? Outside;
        public List<Holder> Peers = new();
        public Link Nested = new();
        public int Counter;
        [NonSerialized] public int RuntimeOnly;
    }

    private static (SceneObject Template, Holder Holder, SceneObject Outside) BuildTemplate(SceneObject outside)
    {
        var root = SceneObject.CreateTemplate("Enemy");
        var child = SceneObject.CreateTemplate("Eye");
        root.Transform.AdoptSilently(child.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = root.AddComponent<Holder>();
        holder.Child = child.Transform;
        holder.Outside = outside;
        // A self-reference inside a list: in the copy it must point to the copied holder, not back
        // to this one.
        holder.Peers.Add(holder);
        holder.Nested.Target = child.Transform;
        holder.Nested.Weight = 7;
        holder.Counter = 3;
        holder.RuntimeOnly = 99;
        return (root, holder, outside);
    }

    [Fact]
    public void Copy_RemapsReferencesInsideTheTree_KeepsOutsideOnes_AndCopiesAreIndependent()
    {
        var outside = new SceneObject("Level");
        var (template, holder, _) = BuildTemplate(outside);

        var a = SceneObject.Instantiate(holder);
        var b = SceneObject.Instantiate(holder, new Vector3(5, 0, 0), Quaternion.Identity);

        foreach (var copy in new[] { a, b })
        {
            Assert.NotSame(holder, copy);
            Assert.Same(copy.Transform.GetChild(0), copy.Child);
            Assert.Same(copy.Child, copy.Nested.Target);
            Assert.Same(copy, copy.Peers[0]);
            Assert.Same(outside, copy.Outside);
            Assert.Equal(7, copy.Nested.Weight);
            // The template holds 99, but a NonSerialized field is not carried over and keeps its
            // default.
            Assert.Equal(0, copy.RuntimeOnly);
            Assert.True(copy.IsActiveAndEnabled);
        }
        Assert.NotSame(a.Nested, b.Nested);
        Assert.NotSame(a.Peers, b.Peers);
        a.Counter = 10;
        a.Child!.LocalPosition = Vector3.Zero;
        Assert.Equal(3, b.Counter);
        // The root was placed at (5, 0, 0) and the child keeps its local (0, 1, 0), so moving a's
        // child has not touched b.
        Assert.Equal(new Vector3(5, 1, 0), b.Child!.Position);
        // Copying must not pull the template into a scene or switch its components on.
        Assert.Null(template.Scene);
        Assert.False(holder.IsActiveAndEnabled);
    }

    [Fact]
    public void CopyUnderParent_KeepsTheTemplatesLocalPlacement()
    {
        var parent = new SceneObject("Screen");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var template = SceneObject.CreateTemplate("Popup");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);

        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        // The parent's scale and position apply to the local placement: 10 + 2 * 1 = 12 and 0 + 2
        // * 2 = 4.
        Assert.Equal(new Vector3(12, 4, 0), copy.Transform.Position);
        Assert.Same(_t.Scene, copy.Scene);
    }

    [Fact]
    public void InactiveTemplate_GivesAnInactiveCopy_WhoseCreationWaitsForActivation()
    {
        Recorder.Journal.Clear();
        var template = SceneObject.CreateTemplate("Mark");
        template.AddComponent<Recorder>();
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        // The copy inherits the inactive state, so neither OnCreate nor OnEnable has run yet.
        Assert.Empty(Recorder.Journal);
        copy.SetActive(true);
        Assert.Equal(["R.create", "R.enable"], Recorder.Journal);
    }
}
