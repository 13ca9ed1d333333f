using System.Linq.Expressions;
using System.Reflection;
using KavoHome.Desktop.Host;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>
/// A clear of one rectangle of the back buffer. The library's own clear switches the scissor test off and so clears
/// the whole buffer; a frame that draws only its changed places must clear just those. The library is made to apply
/// its state (the scissor), GL clears, and the library is told the clear colour now set, so its own clears stay right.
/// Not <see cref="Available"/> when any of that cannot be found: then every frame is drawn whole.
/// </summary>
public sealed unsafe class ScissoredClear : IDisposable
{
    private const uint ColorBufferBit = 0x4000;
    private readonly GraphicsDevice _device;
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "scissored clear" };
    private readonly Action<bool>? _applyState;
    private readonly Action<GraphicsDevice, Vector4>? _setLastColour;
    private readonly delegate* unmanaged[Cdecl]<float, float, float, float, void> _clearColor;
    private readonly delegate* unmanaged[Cdecl]<uint, void> _clear;

    public ScissoredClear(GraphicsDevice device)
    {
        _device = device;
        try
        {
            const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var apply = typeof(GraphicsDevice).GetMethod("ApplyState", instance, new[] { typeof(bool) });
            var last = typeof(GraphicsDevice).GetField("_lastClearColor", instance);
            if (apply == null || last == null || last.FieldType != typeof(Vector4)) return;
            _applyState = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), device, apply);
            var d = Expression.Parameter(typeof(GraphicsDevice));
            var v = Expression.Parameter(typeof(Vector4));
            _setLastColour = Expression.Lambda<Action<GraphicsDevice, Vector4>>(Expression.Assign(Expression.Field(d, last), v), d, v).Compile();
            _clearColor = (delegate* unmanaged[Cdecl]<float, float, float, float, void>)Sdl.GlProc("glClearColor");
            _clear = (delegate* unmanaged[Cdecl]<uint, void>)Sdl.GlProc("glClear");
        }
        catch (Exception e) when (e is EntryPointNotFoundException or ArgumentException or InvalidOperationException or MemberAccessException or DllNotFoundException)
        {
            _applyState = null;
        }
    }

    public bool Available => _applyState != null && _setLastColour != null && _clearColor != null && _clear != null;

    /// <summary>Clears <paramref name="rect"/> (back-buffer pixels) to <paramref name="colour"/>.</summary>
    public void Clear(Rectangle rect, Color colour)
    {
        _device.RasterizerState = _scissored;
        _device.ScissorRectangle = rect;
        _applyState!(false);
        var c = colour.ToVector4();
        _clearColor(c.X, c.Y, c.Z, c.W);
        _clear(ColorBufferBit);
        _setLastColour!(_device, c);
    }

    public void Dispose() => _scissored.Dispose();
}
