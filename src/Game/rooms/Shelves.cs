/*
 * Walks a list of shelves and gives the box colliders on each shelf and its direct children the
 * same enabled state, passing over null or destroyed shelves.
 */
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms;

/// <summary>Turns shelves, and what stands on them, on or off for touches and landings.</summary>
internal static class Shelves
{
    public static void Enable(List<GameObject> shelves, bool status, Log? log)
    {
        foreach (var shelf in shelves)
        {
            if (shelf == null || shelf.IsDestroyed) continue;
            var t = shelf.Transform;
            // Goes one level down only: a box on a grandchild keeps its state.
            for (int k = 0; k < t.ChildCount; k++)
            {
                log?.Info("inss");
                if (t.GetChild(k).GameObject.GetComponent<BoxCollider>() is { } childBox) childBox.Enabled = status;
            }
            if (shelf.GetComponent<BoxCollider>() is { } box) box.Enabled = status;
        }
    }
}
