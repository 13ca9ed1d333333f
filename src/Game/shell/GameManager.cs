namespace KavoHome.Game.shell;

/// <summary>Launch-wide shared state that is not a component; made on first use.</summary>
public sealed class GameManager
{
    private static GameManager? _instance;

    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>True while a collider is inside a <c>Collision</c> trigger; read by food when it starts.</summary>
    public bool eat;

    internal static void ResetForNewLaunch() => _instance = null;
}
