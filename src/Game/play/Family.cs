using System.Numerics;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// One of the family: picture sizes (canvas px), where the seated picture's seat line is, and the face on both
/// pictures (eyes below the top, gap between the eyes), which is where what is worn goes.
/// </summary>
public sealed record Member(string Name, string Group, float StandHeight, float SitHeight, float SeatLine, float BoxWidth, float EyesFromTop, float EyeGap);

/// <summary>
/// The family as scene data. Every character is an object tagged "character", named like its bed face,
/// whose bottom edge is its feet, with the children the play code expects: the standing parts (a holder for
/// what it wears), the standing body, and last the seated look, hidden until it sits.
/// </summary>
public static class Family
{
    public const string Grandparents = "grandPaList", Parents = "MomDad", Young = "young", Kids = "kids";
    public const float StandWidth = 240f, SitWidth = 300f;
    /// <summary>The seated picture's face is this far left of its middle (canvas px).</summary>
    public const float SitFaceAcross = -30f;
    /// <summary>The sleeping faces on the bed sheets (290 x 250, all drawn alike): the gap between the shut eyes as a share
    /// of the picture's width, and the eyes' height below its top as a share of its height.</summary>
    public const float BedFaceEyeGap = 51.84f / 290, BedFaceEyesFromTop = 130f / 250;

    public static readonly IReadOnlyList<Member> Members = new Member[]
    {
        new("grandpa", Grandparents, 420, 366, 0.29f, 150, 85, 44.6f),
        new("grandma", Grandparents, 420, 393, 0.28f, 150, 111, 44.6f),
        new("dad", Parents, 430, 378, 0.29f, 150, 85, 44.6f),
        new("mom", Parents, 420, 366, 0.29f, 150, 85, 44.6f),
        new("teen_boy", Young, 390, 370, 0.28f, 140, 108, 43.2f),
        new("teen_girl", Young, 380, 339, 0.28f, 140, 83, 43.2f),
        new("boy", Kids, 320, 291, 0.27f, 130, 81, 41.8f),
        new("girl", Kids, 315, 288, 0.27f, 130, 81, 41.8f),
        new("toddler", Kids, 260, 269, 0.25f, 120, 98, 38.8f),
        new("baby", "", 210, 245, 0.06f, 190, 92, 36),
    };

    public static Member Get(string name)
    {
        foreach (var m in Members) if (m.Name == name) return m;
        throw new ArgumentException($"no family member named '{name}'", nameof(name));
    }

    /// <summary>The name of a character's standing picture (also its sprite's).</summary>
    public static string StandLook(string who) => who + "_stand";

    public static GameObject Character(Engine e, Transform parent, Member m, float x, float y)
    {
        var o = e.CreateObject(m.Name, parent);
        o.Tag = PlayNames.CharacterTag;
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var rect = o.AddComponent<UIRect>();
        rect.Size = new Vector2(m.BoxWidth, m.StandHeight);
        rect.Pivot = new Vector2(0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        float boxH = m.StandHeight - 10;
        box.Size = new Vector2(m.BoxWidth, boxH);
        box.Offset = new Vector2(0, boxH / 2);
        o.AddComponent<Rigidbody>();

        var stand = Look(e, o.Transform, StandLook(m.Name), 0, StandWidth, m.StandHeight);
        // The seated picture hangs its legs below the seat line, which is where the character's feet were.
        var sit = Look(e, o.Transform, m.Name + "_sit", -m.SeatLine * m.SitHeight, SitWidth, m.SitHeight);
        sit.SetActive(false);
        Expressions.Add(o, stand, sit);
        return o;
    }

    private static GameObject Look(Engine e, Transform parent, string sprite, float y, float w, float h)
    {
        return SceneKit.Standing(e, sprite, parent, sprite, 0, y, w, h).GameObject;
    }

    // ---- the chooser ----

    /// <summary>The chooser keeps to the left edge: canvas px from the edge to its column of tabs.</summary>
    public const float ChooserInset = 130f, ChooserTop = 420f, GroupStep = 124f;
    /// <summary>Panels slide out from far off the left edge to just right of the column (canvas px).</summary>
    public const float PanelShownLeft = 90f, PanelHiddenX = -1570f, SlideSeconds = 0.3f;
    // The column's card has its tab wells 232 px apart; drawn so that they sit one group step apart.
    private const float ListScale = GroupStep / 232f, ListW = 270 * ListScale, ListH = 980 * ListScale, TabSize = 200 * ListScale;
    // The group card (1240x480, ledge top 370 px down) and the people standing on its ledge, a little smaller
    // than the card so that the tallest keeps its head inside it.
    private const float CardScale = 0.6f, CardW = 1240 * CardScale, CardH = 480 * CardScale, LedgeY = CardH / 2 - 370 * CardScale;
    private const float PersonScale = 0.48f;

    /// <summary>
    /// A button opens the column of the four group tabs; each tab slides its card of people out beside the
    /// column (and the one shown before back in). The people on a card are tapped or dragged into the room.
    /// </summary>
    public static characterController Chooser(RoomContext room)
    {
        var e = room.Engine;
        var root = SceneKit.Node(e, "CharacterChooser", room.Canvas);
        EdgeAnchor.Keep(root, EdgeAnchor.Left, ChooserInset);
        var chooser = root.AddComponent<characterController>();
        SceneKit.Button(e, "characterBtn", root.Transform, "btn_characters", 0, ChooserTop, chooser.ShowCharacterList, 132, 132);

        var list = SceneKit.Node(e, "characterList", root.Transform);
        (string Panel, string Tab, Action Show)[] groups =
        {
            (Grandparents, "tab_grandparents", chooser.Grandmother),
            (Parents, "tab_parents", chooser.MomDad),
            (Young, "tab_young", chooser.young),
            (Kids, "tab_kids", chooser.kids),
        };
        float firstTab = ChooserTop - GroupStep;
        // The card's first well centre is 350 px above its middle.
        SceneKit.Image(e, "characterListCard", list.Transform, "chooser_panel_bg", 0, firstTab - 350 * ListScale, ListW, ListH);
        for (int i = 0; i < groups.Length; i++)
        {
            float y = firstTab - GroupStep * i;
            SceneKit.Button(e, groups[i].Panel + "Btn", list.Transform, groups[i].Tab, 0, y, groups[i].Show, TabSize, TabSize);
            GroupPanel(e, root.Transform, groups[i].Panel, chooser, y);
        }
        list.SetActive(false);
        chooser.characterList = list;
        return chooser;
    }

    private static void GroupPanel(Engine e, Transform parent, string name, characterController chooser, float y)
    {
        var people = Members.Where(m => m.Group == name).ToList();
        var panel = SceneKit.Image(e, name, parent, "chooser_group_bg", PanelHiddenX, y, CardW, CardH); // takes its own touches
        for (int i = 0; i < people.Count; i++)
        {
            var m = people[i];
            float x = -CardW / 2 + CardW * (i + 0.5f) / people.Count;
            var face = SceneKit.Standing(e, m.Name + "Face", panel.Transform, StandLook(m.Name), x, LedgeY, StandWidth * PersonScale, m.StandHeight * PersonScale);
            face.RaycastTarget = true;
            var bring = face.GameObject.AddComponent<FaceButton>();
            bring.who = m.Name;
            bring.chooser = chooser;
            face.GameObject.AddComponent<Button>().OnClick.AddListener(bring.Bring);
        }
        var shown = new Vector3(PanelShownLeft + CardW / 2, y, 0);
        var hidden = new Vector3(PanelHiddenX, y, 0);
        panel.GameObject.AddComponent<AnimationPlayer>()
            .AddClip(new AnimationClip(characterController.SlideIn).Position("", (0, hidden), (SlideSeconds, shown)))
            .AddClip(new AnimationClip(characterController.SlideOut).Position("", (0, shown), (SlideSeconds, hidden)));
    }
}
