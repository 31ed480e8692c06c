/*
 * Checks when renderers share a material and when one gets a copy of its own. Most tests start
 * from TwoPaintedRenderers, where two objects in a headless scene hold the same Material instance.
 * SharedMaterial hands out that instance, while reading Material replaces it in that renderer with
 * a private copy, so the order of reads and edits matters. The remaining cases cover copied
 * texture settings, instantiated objects and the choice of material per submesh.
 */
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Tests.Rendering;

public class MaterialTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>
    /// Both renderers get a list holding the same paint object, so an edit made through one is
    /// visible through the other until Material is read.
    /// </summary>
    private static (HeadlessHost Host, MeshRenderer A, MeshRenderer B, Material Paint) TwoPaintedRenderers()
    {
        var host = new HeadlessHost();
        var paint = new Material("Paint", Color.White);
        var mesh = MeshBuilder.Box(1f, 1f, 1f);
        MeshRenderer Make(string name)
        {
            var o = host.Scene.CreateObject(name);
            o.AddComponent(new MeshFilter { SharedMesh = mesh });
            return (MeshRenderer)o.AddComponent(new MeshRenderer { SharedMaterials = [paint] });
        }
        return (host, Make("A"), Make("B"), paint);
    }

    [Fact]
    public void RecolouringASharedMaterialRecoloursEveryRendererUsingIt()
    {
        var (_, a, b, paint) = TwoPaintedRenderers();

        a.SharedMaterial!.Color = Red;

        Assert.Same(paint, b.SharedMaterial);
        Assert.Equal(Red, b.SharedMaterial!.Color);
    }

    [Fact]
    public void MaterialMakesTheRendererItsOwnCopyOnceAndLeavesTheOthersAlone()
    {
        var (_, a, b, paint) = TwoPaintedRenderers();

        // Reading the property has a side effect: the copy is made here and takes the place of
        // paint in this renderer.
        var own = a.Material;
        own.Color = Red;
        // Changing the source after the copy shows both that the copy is detached and that B still
        // follows paint.
        paint.Color = Blue;

        Assert.NotSame(paint, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Red, a.MaterialForSubMesh(0)!.Color);
        Assert.Equal(Blue, b.MaterialForSubMesh(0)!.Color);
    }

    [Fact]
    public void AnInstanceKeepsTextureOffsetAndScaleOfItsSource()
    {
        var (_, a, _, paint) = TwoPaintedRenderers();
        // The source is set up before Material is read, because the copy takes its values at that
        // moment.
        paint.MainTexture = new Texture2D(2, 2);
        paint.SetTextureOffset(Material.MainTextureName, new(0f, 0.25f));
        paint.SetTextureScale(Material.MainTextureName, new(2f, 3f));

        var own = a.Material;

        // The copy refers to the same texture object; the texels are not duplicated.
        Assert.Same(paint.MainTexture, own.MainTexture);
        Assert.Equal(new System.Numerics.Vector2(0f, 0.25f), own.GetTextureOffset(Material.MainTextureName));
        Assert.Equal(new System.Numerics.Vector2(2f, 3f), own.MainTextureScale);
        Assert.Throws<ArgumentException>(() => own.SetTextureOffset("_BumpMap", default));
    }

    [Fact]
    public void ACopyFromATemplateSharesMaterialsUntilItAsksForItsOwn()
    {
        var (host, a, _, paint) = TwoPaintedRenderers();
        // The template already owns its copy, so the new object has to share that one and not the
        // older paint.
        var own = a.Material;

        var copy = host.Runtime.Instantiate(a.SceneObject, null).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.SharedMaterial);

        var copyOwn = copy.Material;
        copyOwn.Color = Red;

        Assert.NotSame(own, copyOwn);
        Assert.NotEqual(Red, own.Color);
        Assert.NotSame(paint, copyOwn);
    }

    [Fact]
    public void WritingIntoTheReturnedListDoesNotSwapARenderersMaterial()
    {
        var (_, a, _, paint) = TwoPaintedRenderers();
        // This puts a private copy in the slot; without it the renderer would hold paint anyway
        // and the last assertion would fail.
        _ = a.Material;

        // The write lands in the list the getter returned, which must not be the renderer's own
        // storage.
        a.SharedMaterials[0] = paint;

        Assert.NotSame(paint, a.SharedMaterial);
    }

    [Fact]
    public void SubMeshesBeyondTheMaterialListUseTheLastMaterial()
    {
        var first = new Material("First");
        var last = new Material("Last");
        var renderer = new MeshRenderer { SharedMaterials = [first, last] };

        Assert.Same(first, renderer.MaterialForSubMesh(0));
        Assert.Same(last, renderer.MaterialForSubMesh(1));
        // Index 5 is clamped to the last of two entries, index 1. An empty list has nothing to
        // clamp to and gives null.
        Assert.Same(last, renderer.MaterialForSubMesh(5));
        Assert.Null(new MeshRenderer().MaterialForSubMesh(0));
    }
}
