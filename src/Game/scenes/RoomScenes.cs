using KavoHome.Game.ads;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.scenes;

/// <summary>What a room's builders share: the stage to put things on and the controller's object.</summary>
public sealed record RoomContext(Engine Engine, string Scene, Transform Canvas, ScrollView Stage, Transform Content, GameObject Controller);

/// <summary>
/// The five rooms of the corridor. Each has its stage (a scroll view about two screens wide with the room's
/// art), forward and back buttons wired to its controller and its music object "snd"; the "ad_sequence" they
/// all call is one persistent object, so the pacing count runs across the whole walk.
/// </summary>
public static class RoomScenes
{
    public const float EdgeButtonInset = 130f;
    public const float NavButtonY = -360f;

    public static void OutDoor(Engine e) =>
        Build<OutDoorUi>(e, GameScenes.OutDoor, "bg_outdoor", "music_outdoor", (ui, snd) => ui.snd = snd,
            ui => (ui.MainMenu, "btn_home"), ui => (ui.MovetoLivingRoom, "arrow_right"));

    public static void LivingKitchen(Engine e) =>
        Build<LivingRoomUI>(e, GameScenes.LivingKitchen, "bg_living_kitchen", "music_living", (ui, snd) => ui.snd = snd,
            ui => (ui.BackToOutDoor, "arrow_left"), ui => (ui.MoveToMomDadRoom, "arrow_right"));

    public static void MomDadRoom(Engine e) =>
        Build<MomDadui>(e, GameScenes.MomDadRoom, "bg_momdad_room", "music_momdad", (ui, snd) => ui.snd = snd,
            ui => (ui.BacktoLivingRoom, "arrow_left"), ui => (ui.MoveToWashRoom, "arrow_right"));

    public static void BathRoom(Engine e) =>
        Build<BathRoomUi>(e, GameScenes.BathRoom, "bg_bathroom", "music_bathroom", (ui, snd) => ui.snd = snd,
            ui => (ui.BackToMomDad, "arrow_left"), ui => (ui.MoveToBabyRoom, "arrow_right"));

    public static void BabyRoom(Engine e) =>
        Build<BabyRoomUi>(e, GameScenes.BabyRoom, "bg_baby_room", "music_baby", (ui, snd) => ui.snd = snd,
            ui => (ui.BackToBabyRoom, "arrow_left"), forward: null);

    /// <summary>One room: camera, canvas, stage, controller with its music, pacing counter, navigation and play.</summary>
    private static void Build<T>(Engine e, string scene, string background, string music, Action<T, GameObject> setMusic,
        Func<T, (Action Handler, string Sprite)> back, Func<T, (Action Handler, string Sprite)>? forward) where T : Component, new()
    {
        SceneKit.MainCamera(e, Palette.Sky);
        var canvas = SceneKit.Canvas(e, "RoomCanvas").Transform;
        var stage = SceneKit.Stage(e, canvas, background, out var content);

        var controllerObject = e.CreateObject(typeof(T).Name);
        var controller = controllerObject.AddComponent<T>();
        var snd = SceneKit.Sound(e, "snd", controllerObject.Transform, music, loop: true, volume: 0.5f);
        snd.PlayOnEnable = true;
        setMusic(controller, snd.GameObject);

        e.CreateObject(nameof(opnAchivmnt)).AddComponent<opnAchivmnt>();
        var room = new RoomContext(e, scene, canvas, stage, content, controllerObject);
        Nav(room, back(controller), forward?.Invoke(controller));
        Play(room);
    }

    /// <summary>The room's play: its layers and finger, its family, then its things and fixtures.</summary>
    private static void Play(RoomContext room)
    {
        var play = Furniture.Layers(room);
        Family.Build(room, play);
        Furniture.Build(room, play);
    }

    private static void Nav(RoomContext room, (Action Handler, string Sprite)? back, (Action Handler, string Sprite)? forward)
    {
        var e = room.Engine;
        var nav = SceneKit.Node(e, "Nav", room.Canvas);
        float x = SceneKit.DesignWidth / 2 - EdgeButtonInset;
        if (back is { } b) Anchor(SceneKit.Button(e, "Back", nav.Transform, b.Sprite, -x, NavButtonY, b.Handler), -1);
        if (forward is { } f) Anchor(SceneKit.Button(e, "Forward", nav.Transform, f.Sprite, x, NavButtonY, f.Handler), 1);

        static void Anchor(Button button, int side)
        {
            var anchor = button.GameObject.AddComponent<EdgeAnchor>();
            anchor.Side = side;
            anchor.Inset = EdgeButtonInset;
        }
    }
}
