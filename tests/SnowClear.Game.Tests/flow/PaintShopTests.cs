/*
 * Drives the paint shop as a player would and checks what is painted, saved, restored and shown on
 * the trucks. The nested Menu wraps a headless host on the main menu and turns taps and drags into
 * pointer input; Open builds one over a settings store in the test's own temporary folder. Opening
 * again on the same folder therefore stands for a restart, with files as the link between runs.
 * Other tests put damaged or odd files in that folder before opening, or start a level on the same
 * settings. Statics and the folder are cleared after each case.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Flow;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

[Collection("Statics")]
public sealed class PaintShopTests : IDisposable
{
    /// <summary>
    /// Must equal the brush colour in all four channels, since Inked counts exact matches only.
    /// </summary>
    private static readonly Color32 Ink = new(0, 0, 0, 255);
    /// <summary>
    /// The GUID gives each test instance its own folder, while all the openings within one test
    /// share it. The field only names the folder, so Dispose checks that it exists before deleting.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowclear-paint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private sealed class Menu(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;
        /// <summary>
        /// Looked up at each use, so it is the shop in the host's present scene; Door follows it to
        /// the texture in use at that moment.
        /// </summary>
        public PaintShop Shop => Host.Runtime.FindObjectOfType<PaintShop>()!;
        public Texture2D Door => Shop.door!;

        public void Tap(string name)
        {
            // Single throws unless exactly one active button has the name, so a tap on a hidden or
            // ambiguous button fails at once.
            var button = Host.Runtime.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
            var rect = button.GetComponent<UiRect>()!.GetScreenRect(Host.Input.ScreenSize);
            // Flips y, because the rect and the pointer count from opposite edges of the screen.
            // The extra step lets the effect of the click show before the caller looks.
            Host.Click(new Vector2(rect.X + (rect.Width / 2f), Host.Input.ScreenSize.Y - (rect.Y + (rect.Height / 2f))));
            Host.Step();
        }

        /// <summary>Holds the button and moves across the door from one texture coordinate to another.</summary>
        public void Drag(Vector2 fromUv, Vector2 toUv, int frames)
        {
            var cam = Host.Runtime.FindObject("Paint camera")!.GetComponent<Camera>()!;
            var door = Host.Runtime.FindObject("Truck door")!.Transform;
            Host.SetMouseButton(0, true);
            // Both ends are included, so the drag takes frames + 1 steps: 0.2 to 0.8 in 60 frames
            // moves 0.01 a step and ends exactly on toUv. The count must be above zero, or the
            // division gives NaN.
            for (int f = 0; f <= frames; f++)
            {
                var uv = Vector2.Lerp(fromUv, toUv, (float)f / frames);
                // Turns a texture coordinate into a point on the door, whose local origin is its
                // middle and whose side is 1.5: u 0.2 gives (0.2 - 0.5) * 1.5 = -0.45, and u 0.5
                // gives 0.
                var world = door.TransformPoint(new Vector3((uv.X - 0.5f) * 1.5f, (uv.Y - 0.5f) * 1.5f, 0f));
                var screen = cam.WorldToScreenPoint(world, Host.Input.ScreenSize);
                // The camera's screen point is used as it is, without the flip that UI rects need
                // in Tap.
                Host.SetPointer(new Vector2(screen.X, screen.Y));
                Host.Step();
            }
            // The release needs a frame of its own, so the stroke has ended before the next tap.
            Host.SetMouseButton(0, false);
            Host.Step();
        }

        public int Inked()
        {
            int n = 0;
            foreach (var c in Door.Texels)
            {
                n += c == Ink ? 1 : 0;
            }
            return n;
        }
    }

    private Menu Open(SettingsStore? settings = null)
    {
        // With no store given, a new one is made over the folder, so values can come only from
        // what an earlier run saved there.
        var host = new HeadlessHost(GameBuildList.Scenes, settings ?? new SettingsStore(_dir));
        host.Load(GameBuildList.MainMenu);
        host.Step(2);
        return new Menu(host);
    }

    [Fact]
    public void PaintingTheDoorAndPickingAColourOutliveARestart()
    {
        var menu = Open();
        Assert.False(menu.Shop.IsOpen);
        menu.Tap("Paint shop");
        Assert.True(menu.Shop.IsOpen);
        Assert.Null(menu.Host.Runtime.FindObject("Play"));
        // Nothing of the menu stays beside the truck: About went with the column.
        Assert.Null(menu.Host.Runtime.FindObject("About"));

        menu.Drag(new Vector2(0.2f, 0.3f), new Vector2(0.8f, 0.3f), 60);
        // Remembered for comparison with the count after the restart.
        int inked = menu.Inked();
        Assert.True(inked > 2000, $"{inked} texels inked");
        menu.Tap("Colour forward");
        menu.Tap("Colour forward");
        Assert.Equal(2, menu.Shop.picker!.i);
        Assert.Equal(PaintCorner.Paints[2].Colour, menu.Host.Runtime.FindObject("Truck door")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        menu.Tap("Paint back");
        Assert.False(menu.Shop.IsOpen);
        Assert.NotNull(menu.Host.Runtime.FindObject("Play"));
        Assert.NotNull(menu.Host.Runtime.FindObject("About"));
        Assert.True(File.Exists(Path.Combine(_dir, PaintShop.DoorFile)));

        var again = Open();
        // An exact match, so saving and loading the door may not lose or alter a single inked
        // texel.
        Assert.Equal(inked, again.Inked());
        Assert.Equal(2, again.Shop.picker!.i);
        Assert.True(again.Host.HasLogged("i = 2"));
        Assert.Equal(PaintCorner.Paints[2].Colour, again.Host.Runtime.FindObject("Paint cab")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        again.Tap("Paint shop");
        again.Tap("Clear door");
        again.Tap("Paint back");
        // A third opening shows that the cleared door was saved as well, not merely wiped on
        // screen.
        Assert.Equal(0, Open().Inked());
    }

    [Fact]
    public void TheCarouselWrapsBackwardFromTheFirstColourAndKeepsOnePictureShowing()
    {
        var menu = Open();
        menu.Tap("Paint shop");
        menu.Tap("Colour back");
        // There are four paints, so one step back from index 0 lands on 3; the same index must be
        // stored under the colour key.
        Assert.Equal(3, menu.Shop.picker!.i);
        Assert.Equal(3, menu.Host.Runtime.Settings.GetInt(PaintShop.ColourKey));
        var shown = PaintCorner.Paints.Where(p => menu.Host.Runtime.FindObject(p.Name) != null).Select(p => p.Name);
        Assert.Equal([PaintCorner.Paints[3].Name], shown);
    }

    /// <summary>
    /// Each row holds a label, the saved door bytes or null for no file, the stored colour and the
    /// log line expected. The door rows use the valid colour 1, so only the door can be at fault,
    /// and the colour rows have no door file.
    /// </summary>
    public static TheoryData<string, byte[]?, int, string?> BadInputs => new()
    {
        { "colour too high", null, 7, "Settings: PaintColour = 7 is not one of the 4 colours; the first is used." },
        { "colour negative", null, -1, "Settings: PaintColour = -1 is not one of the 4 colours; the first is used." },
        { "door not a PNG", [1, 2, 3], 1, "The painted door door.png could not be read (not a PNG file); it is kept as door.png.bad and the door starts clean." },
        { "door of another size", TexturePng.Encode(new Texture2D(16, 16)), 1, "The painted door door.png could not be read (the image is 16x16, not 1024x1024); it is kept as door.png.bad and the door starts clean." },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadSavedPaintSaysWhatIsWrongKeepsTheFileAndStartsClean(string what, byte[]? door, int colour, string? line)
    {
        var settings = new SettingsStore(_dir);
        settings.SetInt(PaintShop.ColourKey, colour);
        if (door != null)
        {
            settings.WriteFile(PaintShop.DoorFile, door);
        }
        var menu = Open(settings);
        Assert.True(menu.Host.HasLogged(line!), what);
        // Outside 0 to 3 the first colour is taken: 7 and -1 both give 0, while 1 stays 1 even
        // when the door is refused.
        Assert.Equal(colour is >= 0 and < 4 ? colour : 0, menu.Shop.picker!.i);
        Assert.Equal(0, menu.Inked());
        // Compares every texel with a fresh door, which also catches a partly loaded picture that
        // happens to hold no ink.
        Assert.Equal(PaintCorner.DoorTexture().Texels.ToArray(), menu.Door.Texels.ToArray());
        if (door != null)
        {
            // The refused file lives on byte for byte under the new name and is gone from the old
            // one.
            Assert.Equal(door, File.ReadAllBytes(Path.Combine(_dir, PaintShop.DoorFile + ".bad")));
            Assert.False(File.Exists(Path.Combine(_dir, PaintShop.DoorFile)));
        }
    }

    [Fact]
    public void EachDamagedDoorIsKeptInItsOwnNumberedCopyNeverOverAnOlderOne()
    {
        byte[][] damages = [[1, 2, 3], [4, 5, 6], [7, 8]];
        for (int i = 0; i < damages.Length; i++)
        {
            var settings = new SettingsStore(_dir);
            settings.WriteFile(PaintShop.DoorFile, damages[i]);
            var menu = Open(settings);
            // The first copy has no number and later ones count from 1: door.png.bad,
            // door.png.bad.1, door.png.bad.2.
            string kept = PaintShop.DoorFile + ".bad" + (i == 0 ? "" : "." + i);
            Assert.True(menu.Host.HasLogged($"The painted door door.png could not be read (not a PNG file); it is kept as {kept} and the door starts clean."), kept);
            // Dispose runs only once, after the whole test, so the statics are reset here between
            // the simulated runs.
            GameStatics.Reset();
        }
        // Read back only after the last run, so a later copy that overwrote an earlier one would
        // be noticed.
        for (int i = 0; i < damages.Length; i++)
        {
            Assert.Equal(damages[i], File.ReadAllBytes(Path.Combine(_dir, PaintShop.DoorFile + ".bad" + (i == 0 ? "" : "." + i))));
        }
    }

    /// <summary>
    /// The second column is a fragment the error line must contain. The size row has no case of its
    /// own below and is made by the default branch.
    /// </summary>
    public static TheoryData<string, string> OddDoors => new()
    {
        { "a link to an endless device", "it is not a regular file" },
        { "a pipe", "it is not a regular file" },
        { "a folder", "it is a folder" },
        { "a file of insane size", "above the" },
    };

    [Theory]
    [MemberData(nameof(OddDoors))]
    public void ADoorThatIsNotARegularFileOfSaneSizeIsRefusedWithAMessageAndLeftAlone(string what, string reason)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, PaintShop.DoorFile);
        switch (what)
        {
            case "a link to an endless device":
                // Reading /dev/zero never reaches an end, so a plain read of the whole file would
                // not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a pipe":
                // Opening a pipe for reading normally blocks until something writes to it, so the
                // refusal has to come before the open. The mkfifo program must be on the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                using (var big = File.Create(path))
                {
                    // One byte over the limit, the smallest size that must be refused; the length
                    // is set without writing any content.
                    big.SetLength(SettingsStore.MaxSideFileBytes + 1);
                }
                break;
        }

        var menu = Open(new SettingsStore(_dir));

        // Exactly one error may mention the door; Single returns it so that the reason can be
        // checked.
        var line = Assert.Single(menu.Host.Errors(), l => l.Contains(PaintShop.DoorFile, StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Equal(PaintCorner.DoorTexture().Texels.ToArray(), menu.Door.Texels.ToArray());
        // Three checks, because the path may hold a file, a folder or a link. Unlike a damaged
        // picture, an odd entry is neither moved nor copied to a .bad name.
        Assert.True(File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null, what);
        Assert.Empty(Directory.GetFileSystemEntries(_dir, PaintShop.DoorFile + ".bad*"));
    }

    public static TheoryData<int> TruckLevels => new() { 2, 3, 5 };

    /// <summary>The door painted in the shop and the colour picked there are on the dump truck of a level, on both doors.</summary>
    [Theory]
    [MemberData(nameof(TruckLevels))]
    public void TheTruckOfALevelWearsTheShopsColourAndItsPaintedDoor(int level)
    {
        var settings = new SettingsStore(_dir);
        settings.SetInt(PaintShop.ColourKey, 2);
        // Starts from the clean door and fills one block, then saves it before the level starts,
        // so no shop is opened in this run.
        var painted = PaintCorner.DoorTexture();
        painted.FillBlock(200, 300, 400, 120, Ink);
        settings.WriteFile(PaintShop.DoorFile, TexturePng.Encode(painted));
        var game = GameplaySession.Start(level, settings);
        // The tag alone may match other objects, so the truck is picked as the active one that has
        // a left door.
        var truck = Assert.Single(game.Runtime.FindAllWithTag("Truck"), t => t.ActiveInHierarchy && t.Transform.Find("Door L") != null);
        Assert.Equal(PaintCorner.Paints[2].Colour, truck.Transform.Find("Cab")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(PaintCorner.Paints[2].Colour, truck.Transform.Find("Bed/Bed side L")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        foreach (var side in new[] { "Door L", "Door R" })
        {
            var door = truck.Transform.Find(side)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(PaintCorner.Paints[2].Colour, door.Color);
            // The paint tints the door's material while the drawing is its texture, so the two are
            // checked separately.
            Assert.Equal(painted.Texels.ToArray(), door.MainTexture!.Texels.ToArray());
        }
    }

    /// <summary>The menu's yard truck changes colour with the shop's carousel, and wears the door as it is being painted.</summary>
    [Fact]
    public void TheMenusTruckFollowsTheShopAsThePlayerPaints()
    {
        var menu = Open();
        var truck = Assert.Single(menu.Host.Runtime.FindAllWithTag("Truck"), t => t.Transform.Find("Door L") != null);
        // Taken once, before the shop opens. The later check reads this same material, so the
        // colour has to change in place; swapping in another material would fail here.
        var cab = truck.Transform.Find("Cab")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(PaintCorner.Paints[0].Colour, cab.Color);
        menu.Tap("Paint shop");
        menu.Tap("Colour forward");
        Assert.Equal(PaintCorner.Paints[1].Colour, cab.Color);
        menu.Drag(new Vector2(0.2f, 0.6f), new Vector2(0.8f, 0.6f), 40);
        // The truck shares the very texture being painted, so strokes appear on it without being
        // saved or copied first.
        Assert.Same(menu.Door, truck.Transform.Find("Door L")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.True(menu.Inked() > 1000);
    }
}
