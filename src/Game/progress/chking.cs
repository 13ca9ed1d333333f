using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// Sizes the achievement button "AB" when its scene starts: shown in the menu before play was pressed, hidden
/// everywhere else. <see cref="ab_btn"/> shows it again.
/// </summary>
public sealed class chking : Component
{
    /// <summary>Set in the scene; nothing reads it.</summary>
    public GameObject? achevmentbtn;

    protected override void Start()
    {
        var ab = Engine.Find(AchivementButton.ObjectName);
        if (ab == null) return;
        bool menuBeforePlay = Engine.Scenes.ActiveScene.BuildIndex == GameScenes.MenuIndex && !uiManager.test;
        ab.Transform.LocalScale = menuBeforePlay ? AchivementButton.ShownScale : Vector3.Zero;
    }

    public void ab_btn()
    {
        var ab = Engine.Find(AchivementButton.ObjectName);
        if (ab != null) ab.Transform.LocalScale = AchivementButton.ShownScale;
    }
}
