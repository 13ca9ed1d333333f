using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.ads;

/// <summary>
/// What the item locks share: the locked item is the lock object's parent, its interaction is its box collider or
/// else its button, and the lock's state is kept under the lock object's own name.
/// </summary>
public static class AdLock
{
    /// <summary>
    /// Turns the locked item's interaction on or off; an item with neither a box nor a button has nothing to turn. A
    /// thing with a body stands still while its box is off, or it would fall through the floor.
    /// </summary>
    public static void SetInteraction(GameObject lockObject, bool on)
    {
        var parent = lockObject.Transform.Parent?.GameObject;
        if (parent == null) return;
        if (parent.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = on;
            if (parent.GetComponent<Rigidbody>() is { } body) body.Simulated = on;
            return;
        }
        if (parent.GetComponent<Button>() is { } button) button.Enabled = on;
    }

    /// <summary>
    /// A lock with no name has nowhere to keep its state: it says so once and leaves its item open, so a child never
    /// meets a lock that can never open.
    /// </summary>
    public static bool HasKey(Component lockc)
    {
        if (!string.IsNullOrWhiteSpace(lockc.Name)) return true;
        lockc.Engine.Log.Warning($"{lockc.GetType().Name}: a lock with no object name has no key to keep its state under; its item '{ParentName(lockc)}' is left open. Name the lock object");
        return false;
    }

    /// <summary>Opens the item at once and takes the lock away, storing nothing (the answer to a lock that cannot work).</summary>
    public static void OpenUnkept(Component lockc)
    {
        SetInteraction(lockc.GameObject, true);
        lockc.Engine.Destroy(lockc.GameObject);
    }

    /// <summary>A tap on a padlock answers at once with a little bounce, while the ad it asks for is still on its way.</summary>
    public static void Answer(GameObject lockObject)
    {
        if (!lockObject.Engine.Tweens.IsTweening(lockObject)) lockObject.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.4f);
    }

    public static string ParentName(Component lockc) => lockc.Transform.Parent?.GameObject.Name ?? "(none)";
}
