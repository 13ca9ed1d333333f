using System.Numerics;
using KavoHome.Game.rooms;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.scenes;

/// <summary>One of the family: picture sizes (canvas px) and where the seated picture's seat line is.</summary>
public sealed record Member(string Name, string Group, float StandHeight, float SitHeight, float SeatLine, float BoxWidth);

/// <summary>
/// The family as scene data. Every character is an object tagged "character", named like its bed face,
/// whose bottom edge is its feet, with the children the play code expects: the standing parts (a holder for
/// what it wears), the standing body, and last the seated look, hidden until it sits.
/// </summary>
public static class Family
{
    public const string Grandparents = "grandPaList", Parents = "MomDad", Young = "young", Kids = "kids";
    public const float StandWidth = 240f, SitWidth = 300f;

    public static readonly IReadOnlyList<Member> Members = new Member[]
    {
        new("grandpa", Grandparents, 420, 366, 0.29f, 150),
        new("grandma", Grandparents, 420, 393, 0.28f, 150),
        new("dad", Parents, 430, 378, 0.29f, 150),
        new("mom", Parents, 420, 366, 0.29f, 150),
        new("teen_boy", Young, 390, 370, 0.28f, 140),
        new("teen_girl", Young, 380, 339, 0.28f, 140),
        new("boy", Kids, 320, 291, 0.27f, 130),
        new("girl", Kids, 315, 288, 0.27f, 130),
        new("toddler", Kids, 260, 269, 0.25f, 120),
        new("baby", "", 210, 245, 0.06f, 190),
    };

    public static Member Get(string name)
    {
        foreach (var m in Members) if (m.Name == name) return m;
        throw new ArgumentException($"no family member named '{name}'", nameof(name));
    }

    public static GameObject Character(Engine e, Transform parent, Member m, float x, float y)
    {
        var o = e.CreateObject(m.Name, parent);
        o.Tag = "character";
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var rect = o.AddComponent<UIRect>();
        rect.Size = new Vector2(m.BoxWidth, m.StandHeight);
        rect.Pivot = new Vector2(0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        float boxH = m.StandHeight - 10;
        box.Size = new Vector2(m.BoxWidth, boxH);
        box.Offset = new Vector2(0, boxH / 2);
        o.AddComponent<Rigidbody>();

        SceneKit.Node(e, m.Name + "_parts", o.Transform);
        Look(e, o.Transform, m.Name + "_stand", 0, StandWidth, m.StandHeight);
        // The seated picture hangs its legs below the seat line, which is where the character's feet were.
        var sit = Look(e, o.Transform, m.Name + "_sit", -m.SeatLine * m.SitHeight, SitWidth, m.SitHeight);
        sit.SetActive(false);
        return o;
    }

    private static GameObject Look(Engine e, Transform parent, string sprite, float y, float w, float h)
    {
        return SceneKit.Standing(e, sprite, parent, sprite, 0, y, w, h).GameObject;
    }

    // ---- the chooser ----

    /// <summary>The chooser keeps to the left edge: canvas px from the edge to its column of faces.</summary>
    public const float ChooserInset = 130f, ChooserTop = 420f, GroupStep = 124f;
    /// <summary>Panels slide out from far off the left edge to just right of the column (px from the column).</summary>
    public const float PanelShownX = 360f, PanelHiddenX = -1570f, SlideSeconds = 0.3f;
    private const float FaceW = 116f, FaceH = FaceW * 250f / 290f;

    /// <summary>
    /// A face button opens the list of the four groups; each group button slides its panel of faces out
    /// beside the list (and the one shown before back in).
    /// </summary>
    public static characterController Chooser(RoomContext room)
    {
        var e = room.Engine;
        var root = SceneKit.Node(e, "CharacterChooser", room.Canvas);
        EdgeAnchor.Keep(root, EdgeAnchor.Left, ChooserInset);
        var chooser = root.AddComponent<characterController>();
        SceneKit.Button(e, "characterBtn", root.Transform, "girl", 0, ChooserTop, chooser.ShowCharacterList, 132, 132 * 250f / 290f);

        var list = SceneKit.Node(e, "characterList", root.Transform);
        (string Panel, string Face, Action Show)[] groups =
        {
            (Grandparents, "grandpa", chooser.Grandmother),
            (Parents, "dad", chooser.MomDad),
            (Young, "teen_girl", chooser.young),
            (Kids, "boy", chooser.kids),
        };
        for (int i = 0; i < groups.Length; i++)
        {
            float y = ChooserTop - GroupStep * (i + 1);
            SceneKit.Button(e, groups[i].Panel + "Btn", list.Transform, groups[i].Face, 0, y, groups[i].Show, FaceW, FaceH);
            GroupPanel(e, root.Transform, groups[i].Panel, y);
        }
        list.SetActive(false);
        chooser.characterList = list;
        return chooser;
    }

    private static void GroupPanel(Engine e, Transform parent, string name, float y)
    {
        int count = 0;
        foreach (var m in Members) if (m.Group == name) count++;
        float w = count * (FaceW + 20) + 30;
        var panel = SceneKit.Panel(e, name, parent, Palette.Cream.WithAlpha(0.92f), PanelHiddenX, y, w, FaceH + 24); // takes its own touches
        int i = 0;
        foreach (var m in Members)
        {
            if (m.Group != name) continue;
            // A tap on a face brings that person here.
            var face = SceneKit.Image(e, m.Name + "Face", panel.Transform, m.Name, -w / 2 + 15 + (FaceW + 20) * i + (FaceW + 20) / 2, 0, FaceW, FaceH);
            var bring = face.GameObject.AddComponent<FaceButton>();
            bring.who = m.Name;
            face.GameObject.AddComponent<Button>().OnClick.AddListener(bring.Bring);
            i++;
        }
        var shown = new Vector3(PanelShownX + w / 2 - 230, y, 0);
        var hidden = new Vector3(PanelHiddenX, y, 0);
        panel.GameObject.AddComponent<AnimationPlayer>()
            .AddClip(new AnimationClip(characterController.SlideIn).Position("", (0, hidden), (SlideSeconds, shown)))
            .AddClip(new AnimationClip(characterController.SlideOut).Position("", (0, shown), (SlideSeconds, hidden)));
    }
}
