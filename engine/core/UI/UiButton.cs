using System.Numerics;
using System.Reflection;

namespace Revude.Engine.UI;

/// <summary>A call from a button to a method of a component, named in scene data.</summary>
public sealed class ButtonBinding
{
    /// <summary>Object holding the component; "" means the button's own object.</summary>
    public string Target = "";
    /// <summary>Class name of the component.</summary>
    public string Component = "";
    public string Method = "";
    /// <summary>An optional single argument (a number, flag or text).</summary>
    public System.Text.Json.JsonElement? Argument;

    internal MethodInfo? method;
}

/// <summary>A pressable widget; a click (release over the widget it went down on) calls its bindings.</summary>
public sealed class UiButton : Component
{
    public List<ButtonBinding> OnClick = new();
    public bool Interactable = true;
    /// <summary>Tint while held down, multiplied into the image colour by the host.</summary>
    public Color PressedTint = new(0.7f, 0.7f, 0.7f);
    /// <summary>Tint while the mouse rests on it or it has the keyboard's focus.</summary>
    public Color HoverTint = new(1.3f, 1.22f, 1.15f);
    /// <summary>Chosen by keyboard or gamepad: drawn like a hovered button, with a frame.</summary>
    public bool Highlighted;
    /// <summary>Raised for code that listens instead of binding in data.</summary>
    public event Action? Clicked;

    public bool IsPressed { get; private set; }

    protected internal override void OnPointerDown(in PointerEvent e) { if (Interactable) IsPressed = true; }
    protected internal override void OnPointerUp(in PointerEvent e) => IsPressed = false;
    protected internal override void OnDisable() => IsPressed = false;

    protected internal override void OnPointerClick(in PointerEvent e)
    {
        if (!Interactable) return;
        Click();
    }

    /// <summary>Calls every binding as a click does.</summary>
    public void Click()
    {
        foreach (var b in OnClick) Invoke(b);
        Clicked?.Invoke();
    }

    void Invoke(ButtonBinding b)
    {
        var target = b.Target.Length == 0 ? GameObject : World.FindIncludingHidden(b.Target);
        if (target == null) { Log.Warn($"button '{Name}': no object '{b.Target}' for {b.Component}.{b.Method}"); return; }
        Component? comp = null;
        foreach (var c in target.Components)
            if (!c.IsDestroyed && ComponentTypes.NameOf(c.GetType()) == b.Component) { comp = c; break; }
        if (comp == null) { Log.Warn($"button '{Name}': '{target.Name}' has no {b.Component}"); return; }
        var m = b.method ??= ResolveMethod(comp.GetType(), b.Method, b.Argument.HasValue);
        if (m == null) { Log.Warn($"button '{Name}': {b.Component} has no method {b.Method}"); return; }
        try
        {
            object?[]? args = null;
            if (m.GetParameters().Length == 1)
                args = new[] { FieldBinder.ConvertArgument(b.Argument, m.GetParameters()[0].ParameterType) };
            m.Invoke(comp, args);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"button '{Name}': {b.Component}.{b.Method} failed: {e.InnerException}");
        }
    }

    internal static MethodInfo? ResolveMethod(Type t, string name, bool withArgument)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetParameters().Length == (withArgument ? 1 : 0)) return m;
        return null;
    }
}

/// <summary>
/// A component on a widget that narrows where it catches pointers inside its rectangle (a
/// round button ignores its corners). A refused point falls through to the widget below.
/// </summary>
public interface IPointerFilter
{
    bool AcceptsPointer(Vector2 screen);
}
