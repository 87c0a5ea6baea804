using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>The keyboard's marker over one cell: a soft pulse while it waits, gold and still while a tile is picked.</summary>
public sealed class BoardCursor : Component
{
    public const float PulsePeriod = 1.2f;
    public const float PulseAmount = 0.05f;

    public SpriteRenderer? ring;
    public Color idleColor = Color.White;
    public Color pickedColor = Color.FromHex("#ffd34d");

    private bool picked;

    /// <summary>Whether a tile under it is picked (tests and check runs read it).</summary>
    public bool ShowsPick => picked && GameObject.ActiveSelf;

    public void Show(Vector3 cellCentre, bool pickedTile)
    {
        picked = pickedTile;
        Transform.Position = cellCentre;
        if (ring is not null) ring.Color = pickedTile ? pickedColor : idleColor;
        GameObject.SetActive(true);
        Pulse();
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update() => Pulse();

    private void Pulse()
    {
        var s = picked ? 1.06f : 1 + PulseAmount * MathF.Sin((float)(World.Time.Time * Math.Tau / PulsePeriod));
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
