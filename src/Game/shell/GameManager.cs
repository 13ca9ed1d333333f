namespace KavoHome.Game.shell;

/// <summary>Launch-wide shared state that is not a component; made on first use.</summary>
public sealed class GameManager
{
    private static GameManager? _instance { get => _instancePerLaunch.Value; set => _instancePerLaunch.Value = value; }
    private static readonly PerLaunch<GameManager?> _instancePerLaunch = new(null);

    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>True while a collider is inside a <c>Collision</c> trigger; read by food when it starts.</summary>
    public bool eat;
}
