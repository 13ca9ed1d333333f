using System.Globalization;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>A numbered zone: takes the pieces named min..max (in decimal) and holds them beside it.</summary>
public sealed class characterIn : Component
{
    public int min;
    public int max;

    protected override void OnTriggerEnter(Collider other) => Take(other.GameObject, "col2");
    protected override void OnContactBegin(Collision collision) => Take(collision.GameObject, "col");

    private void Take(GameObject o, string line)
    {
        if (!int.TryParse(o.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max) return;
        // "01" parses as 1 but is not 1 written in decimal.
        if (n.ToString(CultureInfo.InvariantCulture) != o.Name) return;
        Log.Info(line);
        Bodies.Reparent(o, GameObject.Transform.Parent?.GameObject);
        Bodies.SetGravity(o, 0);
        Bodies.SetTrigger(o, true);
    }
}
