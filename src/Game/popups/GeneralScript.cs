namespace KavoHome.Game.popups;

/// <summary>The game's general service component. Its error-report hooks receive failure reports and record nothing.</summary>
public sealed partial class GeneralScript : KavoHome.Platform.Component
{
    /// <summary>Receives a caught failure's message and where it happened ("function not set" or "Class : Op()").</summary>
    public static void SendExceptionEmail(string exception, string function) { }

    public static void SendEmail(Exception exception) { }
}
