using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Flow;

/// <summary>
/// The paint shop off the main menu: the player paints the truck's door (through the paint
/// camera's <see cref="DrawOnMesh"/>) and picks its colour on a four-picture carousel. The door is
/// kept as a PNG beside the settings and the colour under "PaintColour", so both outlive a restart.
/// </summary>
public class PaintShop : Script
{
    public const string DoorFile = "door.png";
    public const string ColourKey = "PaintColour";

    public Texture2D? door;
    /// <summary>The cab and the door; each is painted through its own material, the one the brush draws on.</summary>
    public MeshRenderer?[] paintWork = [];
    /// <summary>The paint every truck wears, recoloured with the shop's cab.</summary>
    public Material?[] truckPaint = [];
    public Color[] colours = [];
    public weapontoggler1? picker;
    public SceneObject? panel;
    public SceneObject? paintCamera;
    public SceneObject?[] hideWhileOpen = [];
    public Color32 blank = new(246, 246, 242, 255);

    private int _savedVersion;

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Start()
    {
        LoadDoor();
        int saved = Settings.GetInt(ColourKey);
        if (saved < 0 || saved >= colours.Length)
        {
            if (Settings.HasKey(ColourKey))
            {
                Log.Info($"Settings: {ColourKey} = {saved} is not one of the {colours.Length} colours; the first is used.");
            }
            saved = 0;
        }
        if (picker != null)
        {
            picker.i = saved;
            picker.changer();
        }
        Paint(saved);
        Show(false);
    }

    public void Open() => Show(true);

    /// <summary>Back to the menu; the door is written out if it changed.</summary>
    public void Close()
    {
        SaveDoor();
        Show(false);
    }

    public void Forward()
    {
        picker?.arrowforward();
        Picked();
    }

    public void Backward()
    {
        picker?.arrowbackward();
        Picked();
    }

    public void ClearDoor()
    {
        if (door == null)
        {
            return;
        }
        door.Fill(blank);
        door.Apply();
    }

    protected override void OnApplicationQuit() => SaveDoor();

    private void Picked()
    {
        if (picker == null)
        {
            return;
        }
        Paint(picker.i);
        Settings.SetInt(ColourKey, picker.i);
    }

    private void Paint(int index)
    {
        if (index < 0 || index >= colours.Length)
        {
            return;
        }
        foreach (var r in paintWork)
        {
            if (r != null)
            {
                r.Material.Color = colours[index];
            }
        }
        foreach (var m in truckPaint)
        {
            if (m != null)
            {
                m.Color = colours[index];
            }
        }
    }

    private void Show(bool open)
    {
        panel?.SetActive(open);
        paintCamera?.SetActive(open);
        foreach (var o in hideWhileOpen)
        {
            o?.SetActive(!open);
        }
    }

    private void LoadDoor()
    {
        if (door == null)
        {
            return;
        }
        var file = Settings.ReadFile(DoorFile, out string? refused);
        if (refused != null)
        {
            Log.Error($"The painted door {DoorFile} is not read ({refused}); it is left as it is and the door starts clean.");
        }
        if (file != null && TexturePng.DecodeInto(file, door) is { } why)
        {
            // Kept aside in a numbered copy, never over an older one: the player may want it back.
            string? aside = Settings.SetFileAside(DoorFile);
            Log.Info(aside != null
                ? $"The painted door {DoorFile} could not be read ({why}); it is kept as {Path.GetFileName(aside)} and the door starts clean."
                : $"The painted door {DoorFile} could not be read ({why}); the door starts clean.");
        }
        door.Apply();
        _savedVersion = door.Version;
    }

    private void SaveDoor()
    {
        if (door == null || door.Version == _savedVersion)
        {
            return;
        }
        if (Settings.WriteFile(DoorFile, TexturePng.Encode(door)))
        {
            _savedVersion = door.Version;
        }
    }
}
