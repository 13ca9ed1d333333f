using System.Reflection;

namespace KavoHome.Desktop.Install;

/// <summary>The version the build stamped on the program (Directory.Build.props, plus the commit when built from git).</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "unknown";
}
