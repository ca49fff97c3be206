using System.Numerics;
using Platform.Backend;

namespace Platform;

// Keyboard focus: Tab and Shift+Tab (and the arrows, once something has the focus) go through the
// controls the pointer could reach now, top to bottom and left to right; Enter or Space uses the one
// with the focus as a click would; an open list takes Up, Down, Enter, Space and Esc for its rows. The
// focused control wears a ring. A click anywhere, or Esc, ends the keyboard's focus.
public sealed partial class InterfaceSystem
{
    private Selectable? focused;
    private int listRow = -1;

    /// <summary>The colour of the ring around the control with the keyboard's focus.</summary>
    public Color FocusColor { get; set; } = Color.FromHex("#8FB8F0");

    /// <summary>The control the keyboard uses, or none.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } && focused.IsInteractable ? focused : null;

    internal void HandleKeys()
    {
        var input = host.Input;
        if (input.PointerPressed) focused = null;
        if (input.KeysPressed.Count == 0) return;
        if (OpenDropdown is { } list)
        {
            HandleListKeys(list, input);
            return;
        }
        listRow = -1;
        bool shift = input.KeysDown.Contains(Key.LeftShift) || input.KeysDown.Contains(Key.RightShift);
        if (Focused == null) focused = null;
        foreach (var key in input.KeysPressed.ToArray())
        {
            bool moves = key == Key.Tab || (focused != null && key is Key.Up or Key.Down or Key.Left or Key.Right);
            if (moves)
            {
                MoveFocus(key == Key.Tab ? (shift ? -1 : 1) : key is Key.Up or Key.Left ? -1 : 1);
                input.KeysPressed.Remove(key);
            }
            else if (focused != null && key is Key.Enter or Key.Space)
            {
                Activate(focused);
                input.KeysPressed.Remove(key);
            }
            else if (key == Key.Escape) focused = null;
        }
    }

    private void HandleListKeys(Dropdown list, InputState input)
    {
        if (listRow < 0 || listRow >= list.Options.Count) listRow = Math.Max(0, list.Value);
        foreach (var key in input.KeysPressed.ToArray())
        {
            switch (key)
            {
                case Key.Up: listRow = Math.Max(0, listRow - 1); break;
                case Key.Down: listRow = Math.Min(list.Options.Count - 1, listRow + 1); break;
                case Key.Enter or Key.Space:
                    Choose(list, listRow);
                    listRow = -1;
                    break;
                case Key.Escape:
                case Key.Tab:
                    list.Close();
                    listRow = -1;
                    break;
                default: continue;
            }
            input.KeysPressed.Remove(key);
        }
    }

    private void MoveFocus(int step)
    {
        var order = Focusable();
        if (order.Count == 0)
        {
            focused = null;
            return;
        }
        int at = focused != null ? order.IndexOf(focused) : -1;
        focused = at < 0 ? order[step > 0 ? 0 : order.Count - 1] : order[(at + step + order.Count) % order.Count];
        // Where the focus is, for whoever drives the window from outside.
        host.Log.Write(LogLevel.Info, "Keyboard focus: " + focused.GameObject.Name);
    }

    private void Activate(Selectable control)
    {
        try
        {
            switch (control)
            {
                case Button button: button.Click(); break;
                case Toggle toggle: toggle.OnPointerClick(); break;
                case Dropdown dropdown:
                    dropdown.OnPointerClick();
                    listRow = Math.Max(0, dropdown.Value);
                    break;
                default: control.OnPointerClick(); break;
            }
        }
        catch (Exception e) { host.ReportException(e, $"{control.Name} keyboard use"); }
    }

    // The controls the pointer could use now: interactable, and the top-most element at their own centre
    // (so nothing under a popup or a cover), in reading order.
    private List<Selectable> Focusable()
    {
        Layout();
        var found = new List<(Selectable Control, Vector2 At)>();
        foreach (var e in entries)
        {
            var control = e.Graphic.GetComponent<Selectable>();
            if (control == null || !control.IsInteractable || found.Exists(f => f.Control == control)) continue;
            var rect = control.GetComponent<RectTransform>()?.ScreenRect ?? e.Screen;
            var centre = rect.Center;
            if (HandlerObject(HitEntries(centre)) != control.GameObject) continue;
            found.Add((control, centre));
        }
        // Rows a few pixels apart count as one row.
        return found.OrderBy(f => MathF.Round(f.At.Y / 8f)).ThenBy(f => f.At.X).Select(f => f.Control).ToList();
    }

    // The ring around the focused control, and around the row of an open list the keyboard is on.
    private void DrawFocus(DrawList list)
    {
        if (OpenDropdown is { } d && listRow >= 0)
        {
            var rect = d.GetComponent<RectTransform>();
            var canvas = d.GetComponentInParent<Canvas>();
            if (rect != null && canvas != null && listRow < d.Options.Count)
                Ring(list, canvas.CanvasToScreen(d.RowRect(listRow, rect.CanvasRect, canvas.ReferenceSize.Y)), canvas.Scale);
            return;
        }
        if (Focused is not { } control || control.GetComponent<RectTransform>() is not { } at) return;
        Ring(list, at.ScreenRect, control.GetComponentInParent<Canvas>()?.Scale ?? 1f);
    }

    private void Ring(DrawList list, RectF r, float scale)
    {
        float w = MathF.Max(2f, MathF.Round(4f * scale)), gap = MathF.Max(1f, MathF.Round(3f * scale));
        var outer = new RectF(r.X - gap - w, r.Y - gap - w, r.Width + 2 * (gap + w), r.Height + 2 * (gap + w));
        foreach (var side in new[]
        {
            new RectF(outer.X, outer.Y, outer.Width, w), new RectF(outer.X, outer.YMax - w, outer.Width, w),
            new RectF(outer.X, outer.Y, w, outer.Height), new RectF(outer.XMax - w, outer.Y, w, outer.Height),
        })
            list.Add(new DrawCommand { Kind = DrawKind.Rect, Dest = side, Tint = FocusColor, FillAmount = 1f, Source = "FocusRing" });
    }
}
