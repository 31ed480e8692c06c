using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Effects;

/// <summary>
/// Presses a machine's wheels or tracks, and its blade or bucket where it scrapes the ground, into
/// the scene's <see cref="SnowMarks"/> as it moves: each contact draws a line from where it last
/// pressed to where it is now, once it has moved a few centimetres.
/// </summary>
public class SnowTracks : Script
{
    /// <summary>Where the wheels or tracks meet the ground, in the machine's own space, and each one's width in metres.</summary>
    public Vector3[] Contacts = [];
    public float Width = 0.5f;

    /// <summary>Parts that scrape where they touch the ground, the point of each that cuts (a bucket's edge, in the part's space), and the cut's width.</summary>
    public Transform[] Tools = [];
    public Vector3[] ToolEdges = [];
    public float ToolWidth = 2f;

    /// <summary>How far above or below the ground a contact still counts as on it, in metres.</summary>
    public float Reach = 0.4f;

    private const float MinStep = 0.08f;

    private SnowMarks? _marks;
    private Vector3[] _last = [];
    private bool[] _down = [];

    protected override void Start()
    {
        _marks = Runtime.FindObjectOfType<SnowMarks>();
        _last = new Vector3[Contacts.Length + Tools.Length];
        _down = new bool[_last.Length];
    }

    protected override void LateUpdate()
    {
        if (_marks?.Texture == null)
        {
            return;
        }
        var world = Transform.WorldMatrix;
        for (int i = 0; i < Contacts.Length; i++)
        {
            Follow(i, Vector3.Transform(Contacts[i], world), Width, SnowMarks.Rut, Reach);
        }
        for (int i = 0; i < Tools.Length; i++)
        {
            // A bucket scrapes only with its edge right on the snow.
            var edge = i < ToolEdges.Length ? Vector3.Transform(ToolEdges[i], Tools[i].WorldMatrix) : Tools[i].Position;
            Follow(Contacts.Length + i, edge, ToolWidth, SnowMarks.Scraped, Reach * 0.6f);
        }
    }

    private void Follow(int i, Vector3 at, float width, Color32 shade, float reach)
    {
        var marks = _marks!;
        if (!marks.Touches(at, reach))
        {
            _down[i] = false;
            return;
        }
        if (!_down[i])
        {
            _down[i] = true;
            _last[i] = at;
            return;
        }
        var moved = at - _last[i];
        moved.Y = 0f;
        if (moved.LengthSquared() < MinStep * MinStep)
        {
            return;
        }
        if (marks.Press(_last[i], at, width, shade))
        {
            _last[i] = at;
        }
    }
}
