using KavoHome.Desktop.Host;
using KavoHome.Desktop.Options;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Demo;

/// <summary>
/// The least a window of the same library does: open, clear, present. No engine, art, sound or fonts. Its first
/// frame, logged like the game's, is the yardstick for the game's start-up (`--demo=bare`).
/// </summary>
public sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly DesktopOptions _options;
    private readonly StartupClock _sinceStart;
    private readonly GraphicsDeviceManager _graphics;
    private bool _logged;
    private double _shown;
    private long _frames, _framesAtWarm;
    private TimeSpan _cpuAtWarm;

    public BareWindow(DesktopOptions options, StartupClock sinceStart)
    {
        _options = options;
        _sinceStart = sinceStart;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
    }

    protected override void Initialize()
    {
        Window.Title = Host.GameWindow.Title;
        base.Initialize();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (!_logged)
        {
            _logged = true;
            Console.WriteLine($"first frame drawn {_sinceStart.Elapsed.TotalMilliseconds:0} ms after start (bare window)");
        }
        _shown += gameTime.ElapsedGameTime.TotalSeconds;
        // CPU a frame over every thread (the software renderer's too) after the first second: the yardstick for a room's.
        if (++_frames == 60) { _framesAtWarm = _frames; _cpuAtWarm = Environment.CpuUsage.TotalTime; }
        if (_options.ExitAfter is { } limit && _shown >= limit)
        {
            if (_framesAtWarm > 0 && _frames > _framesAtWarm)
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"frames in bare window: {_frames}; {(Environment.CpuUsage.TotalTime - _cpuAtWarm).TotalMilliseconds / (_frames - _framesAtWarm):0.0} ms of CPU a frame"));
            Exit();
        }
    }
}
