/*
 * Checks the Transform helpers that delete children, clone an object from its template, reset a
 * transform and set layers on a tree. Parent builds the small hierarchies, and each test compares
 * the resulting tree with exact expected values.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class TransformExtensionsTests
{
    static GameObject Parent(World world, params string[] children)
    {
        var parent = new GameObject("parent");
        // Children are attached in the order given, and the checks on what is left depend on that
        // order.
        foreach (var name in children) new GameObject(name).Transform.SetParent(parent.Transform);
        return parent;
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "Keep" }, new[] { "Keep" })]
    [InlineData(new[] { "Keep", "Other" }, new[] { "Keep", "Other" })]
    public void DestroyChildren_spares_the_listed_names(string[] ignore, string[] expectedLeft)
    {
        var world = new World();
        var parent = Parent(world, "Keep", "Drop", "Other");

        // An empty list stands for the overload without arguments, which must remove all the
        // children.
        if (ignore.Length == 0) parent.Transform.DestroyChildren();
        else parent.Transform.DestroyChildren(ignore);
        // The children are read only after a frame has passed since the destroy calls.
        world.Step(1 / 60f);

        Assert.Equal(expectedLeft, parent.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void CloneTransform_rebuilds_from_the_template_under_the_same_parent()
    {
        var world = new World();
        var parent = Parent(world);
        var template = new ObjectTemplate("Card", w => new GameObject(w, "Card"));
        var card = world.Instantiate(template, parent.Transform);
        // Moving the card away from the origin shows that a clone without a position starts at
        // zero and doesn't copy the card's place.
        card.Transform.Position = new Vector3(5, 5, 5);

        var atOrigin = card.Transform.CloneTransform();
        var placed = card.Transform.CloneTransform(new Vector3(1, 2, 3), "Copy");

        Assert.Equal((parent.Transform, Vector3.Zero, "Card"), (atOrigin.Parent, atOrigin.Position, atOrigin.Name));
        Assert.Equal((parent.Transform, new Vector3(1, 2, 3), "Copy"), (placed.Parent, placed.Position, placed.Name));
        // This object was not made from a template, so there is nothing to rebuild it from and the
        // error has to name it.
        var plain = new GameObject("plain").Transform;
        Assert.Contains("'plain'", Assert.Throws<InvalidOperationException>(() => plain.CloneTransform()).Message);
    }

    [Fact]
    public void ResetTransformation_and_layers_reach_the_whole_tree()
    {
        var world = new World();
        var parent = Parent(world, "child");
        var child = parent.Transform.GetChild(0);
        new GameObject("grandchild").Transform.SetParent(child);
        // With the parent at x = 3, a child at world zero has a local x of −3. The check below
        // therefore fails if the reset clears the local position and not the world one.
        parent.Transform.Position = new Vector3(3, 0, 0);
        child.LocalScale = new Vector3(2, 2, 2);
        child.LocalRotation = Quat.Euler(0, 0, 30);

        child.ResetTransformation();
        parent.Transform.SetAllChildrenLayer(5);

        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (child.Position, child.LocalRotation, child.LocalScale));
        // The starting transform itself gets the layer too, along with its child and grandchild.
        Assert.All(new[] { parent.Transform, child, child.GetChild(0) }, t => Assert.Equal(5, t.GameObject.Layer));
    }
}
