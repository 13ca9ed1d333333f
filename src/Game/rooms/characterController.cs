/*
 * Runs a chooser in two steps: ShowCharacterList toggles the list object, and the four group
 * handlers each pass their panel to ShowGroup. ShowGroup slides out the panel held in temp, slides
 * in the new one and remembers it there for the next change. Start has to run first, because it
 * finds the panels by object name.
 */
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>The family chooser: a button opens the list of groups, and each group's panel slides out in turn.</summary>
public sealed class characterController : Component
{
    public const string SlideIn = "grandPaAnim";
    public const string SlideOut = "CharacterClose";

    public GameObject? characterList;
    public bool show;
    public GameObject? GrandMotherPanel;
    public GameObject? MomDadPanel;
    public GameObject? youngPanel;
    public GameObject? kidsPanel;
    [MayBeEmpty("the group shown last")] public GameObject? temp;

    protected override void Start()
    {
        GrandMotherPanel = Engine.Find("grandPaList");
        MomDadPanel = Engine.Find("MomDad");
        youngPanel = Engine.Find("young");
        kidsPanel = Engine.Find("kids");
    }

    public void ShowCharacterList()
    {
        // Until the flip at the end, show is the state before the tap, so true means this tap
        // closes the list.
        if (show)
        {
            if (temp != null) Play(temp, SlideOut);
            characterList?.SetActive(false);
        }
        else characterList?.SetActive(true);
        show = !show;
    }

    public void HideCharacterList() => characterList?.SetActive(false);

    public void Grandmother() => ShowGroup(GrandMotherPanel);
    public void MomDad() => ShowGroup(MomDadPanel);
    public void young() => ShowGroup(youngPanel);
    public void kids() => ShowGroup(kidsPanel);

    private void ShowGroup(GameObject? panel)
    {
        if (temp != null) Play(temp, SlideOut);
        if (panel == null) return;
        Play(panel, SlideIn);
        temp = panel;
    }

    private static void Play(GameObject panel, string clip)
    {
        // A destroyed panel, or one with no AnimationPlayer, is passed over quietly.
        if (!panel.IsDestroyed) panel.GetComponent<AnimationPlayer>()?.Play(clip);
    }
}
