namespace KavoHome.Game.shell;

/// <summary>The scene names and the build indexes the flow relies on.</summary>
public static class GameScenes
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const string Menu = "menu";
    public const string OutDoor = "OutDoor";
    public const string LivingKitchen = "LivingKitchen";
    public const string MomDadRoom = "MomDadRoom";
    public const string BathRoom = "BathRoom";
    public const string BabyRoom = "Baby Room";
}
