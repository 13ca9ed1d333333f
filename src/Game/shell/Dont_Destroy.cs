using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// The persistent overlay canvas: survives loads, follows the current main camera, and shows its first child
/// (the achievement button's holder) only in the rooms.
/// </summary>
public sealed class Dont_Destroy : Component
{
    [NonSerialized] public Camera? cam;
    private static readonly Vector3 RoomScale = new(0.7f, 0.7f, 0f);

    protected override void Start() => Engine.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        cam = Engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        // The canvas sits on whichever camera is the main one now; it follows it by itself.
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.FollowCamera = cam != null;
        if (Transform.ChildCount == 0) return;
        Transform.GetChild(0).LocalScale = Engine.Scenes.ActiveScene.BuildIndex >= 2 ? RoomScale : Vector3.Zero;
    }
}
