/*
 * Checks when renderers share a Material and when they get their own. Reading
 * MeshRenderer.Material swaps the shared asset for a private copy, while SharedMaterial gives
 * access without copying, so a write through one touches a single renderer and through the other
 * all that share it. The last tests cover what a copied Material carries over and what unset
 * properties return.
 */
namespace Engine.Tests.Rendering;

public class MaterialTests
{
    static MeshRenderer Card(World world, Material shared)
    {
        var r = new GameObject(world, "Card").AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Reading_the_material_gives_this_renderer_its_own_copy_once()
    {
        var world = new World();
        var asset = new Material("Blue", Color.Blue);
        var a = Card(world, asset);
        var b = Card(world, asset);

        // The read itself makes the copy and puts it in SharedMaterial too, so a second read finds
        // that copy and makes no other.
        var own = a.Material;
        own.Color = Color.Red;

        Assert.NotSame(asset, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Blue (Instance)", own.Name);
        Assert.Equal(Color.Blue, asset.Color);
        Assert.Same(asset, b.SharedMaterial);
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Changing_the_shared_material_changes_every_renderer_that_shares_it()
    {
        var world = new World();
        var asset = new Material("Line", Color.White);
        var a = Card(world, asset);
        var b = Card(world, asset);

        a.SharedMaterial!.Color = Color.Red;

        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Assigning_a_material_shares_it_until_the_next_read()
    {
        var world = new World();
        var red = new Material("Red", Color.Red);
        var r = Card(world, new Material("Blue", Color.Blue));
        // Forces a private copy of Blue first, to show that the assignment below replaces it and
        // does not write into it.
        _ = r.Material;

        r.Material = red;
        Assert.Same(red, r.SharedMaterial);
        // This read copies red before the colour is set, so the green lands on the copy and the
        // asset stays red.
        r.Material.Color = Color.Green;

        Assert.Equal(Color.Red, red.Color);
        Assert.Equal(Color.Green, r.Material.Color);
    }

    [Fact]
    public void Copy_keeps_named_colours_textures_and_offsets()
    {
        var tex = new Texture("stripes", 4, 4);
        var m = new Material("Scroll", Color.White, tex);
        m.SetTextureOffset("_MainTex", new Vector2(-0.5f, -0.25f));
        m.SetColor("_EmissionColor", Color.Yellow);
        var id = ShaderProperty.ToId("_MainTex");

        var copy = new Material(m);
        // The original is changed after the copy, through the id and not the name. The copy must
        // keep its offset, and both keys must reach the same property. The texture itself is
        // shared, not cloned.
        m.SetTextureOffset(id, Vector2.Zero);

        Assert.Equal(new Vector2(-0.5f, -0.25f), copy.MainTextureOffset);
        Assert.Equal(new Vector2(-0.5f, -0.25f), copy.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(Color.Yellow, copy.GetColor("_EmissionColor"));
        // The Color property and the name "_Color" are two ways to the same value, as
        // MainTextureOffset and "_MainTex" are above.
        Assert.Equal(m.Color, m.GetColor("_Color"));
    }

    [Fact]
    public void Unknown_properties_read_as_defaults()
    {
        var m = new Material("Plain", Color.White);

        Assert.False(m.HasColor("_Tint"));
        Assert.Equal(Color.Clear, m.GetColor("_Tint"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_Detail"));
        // An unset scale reads as one, not zero, since zero would shrink the texture coordinates
        // to a single point.
        Assert.Equal(Vector2.One, m.GetTextureScale("_Detail"));
        Assert.Null(m.GetTexture("_Detail"));
    }
}
