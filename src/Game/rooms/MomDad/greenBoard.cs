using System.Collections;
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The chalk board: while the marker touches it nothing changes; a second after the marker was last on the
/// board, the board shows a new picture, as if just drawn.
/// </summary>
public sealed class greenBoard : Component
{
    public const string MarkerTag = "marker";
    public const float ChangeDelay = 1;

    public Image? BoardImage;
    public List<Sprite> images = new();
    /// <summary>Where the pointer last went down; nothing reads it.</summary>
    public Vector2 mousePosition;
    [MayBeEmpty("kept from the board's making; nothing reads it")]
    public GameObject? line, marker;

    protected override void Update()
    {
        if (Engine.Input.PressedThisFrame) mousePosition = Engine.Input.WorldPosition;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != MarkerTag) return;
        StopAllSequences();
        StartSequence(Redraw());
    }

    private IEnumerator Redraw()
    {
        yield return new WaitForSeconds(ChangeDelay);
        if (BoardImage != null && images.Count > 0) BoardImage.Sprite = images[Engine.Random.Next(images.Count)];
    }

    /// <summary>The board's button: another picture at once, never the one it shows (a tap that changed nothing would seem broken).</summary>
    public void Swap()
    {
        if (BoardImage == null || images.Count == 0) return;
        int i = Engine.Random.Next(images.Count);
        if (images.Count > 1 && images[i] == BoardImage.Sprite) i = (i + 1 + Engine.Random.Next(images.Count - 1)) % images.Count;
        BoardImage.Sprite = images[i];
    }
}
