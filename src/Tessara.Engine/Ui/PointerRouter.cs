using System.Numerics;
using Tessara.Engine.Core;

namespace Tessara.Engine.Ui;

/// <summary>
/// Routes the pointer to the UI's handlers: a press goes to the topmost element under it and its nearest handlers,
/// a move past <see cref="UiSystem.DragThreshold"/> becomes a drag, a release over the pressed element is a click,
/// the wheel scrolls what is under the pointer. It also keeps the keyboard focus, which a press moves.
/// </summary>
internal sealed class PointerRouter(EngineHost host, UiSystem ui)
{
    private readonly List<UiHit> hitBuffer = [];
    private SceneObject? pressObject;
    private IPointerClickHandler? pressClick;
    private IDragHandler? pressDrag;
    private Vector2 pressPosition;
    private bool dragging;
    private ISelectHandler? selected;

    /// <summary>The element that has the keyboard focus, if any.</summary>
    public ISelectHandler? Selected => selected;

    /// <summary>Gives the keyboard focus to <paramref name="handler"/> (null clears it).</summary>
    public void Select(ISelectHandler? handler)
    {
        if (ReferenceEquals(selected, handler))
            return;
        var old = selected;
        selected = handler;
        Send(old, HandlerCall.Deselect, default);
        Send(handler, HandlerCall.Select, default);
    }

    /// <summary>Routes this frame's pointer input: a press, its drag and release, and the wheel.</summary>
    public void Process()
    {
        var input = host.Input;
        if (selected is Component { IsActiveAndEnabled: false })
            Select(null);
        var position = ui.ScreenToCanvas(input.PointerPosition);
        var delta = input.PointerDelta / ui.ScaleFactor;

        if (input.PointerPressed)
            BeginPress(input.PointerPosition, position);

        if (input.PointerHeld && pressObject is not null)
        {
            if (!dragging && pressDrag is not null && Vector2.Distance(position, pressPosition) >= UiSystem.DragThreshold)
            {
                dragging = true;
                Send(pressDrag, HandlerCall.BeginDrag, new PointerEvent(position, delta, pressPosition));
            }
            else if (dragging && delta != Vector2.Zero)
            {
                Send(pressDrag, HandlerCall.Drag, new PointerEvent(position, delta, pressPosition));
            }
        }

        if (input.PointerReleased)
            EndPress(input.PointerPosition, position, delta);

        if (input.WheelDelta != 0)
        {
            ui.Raycast(input.PointerPosition, hitBuffer);
            if (hitBuffer.Count > 0)
                Send(FindHandler<IScrollHandler>(hitBuffer[0].Object), HandlerCall.Scroll, new PointerEvent(position, Vector2.Zero, position, input.WheelDelta));
        }
    }

    private void BeginPress(Vector2 screen, Vector2 position)
    {
        ui.Raycast(screen, hitBuffer);
        dragging = false;
        pressPosition = position;
        if (hitBuffer.Count == 0)
        {
            pressObject = null;
            pressClick = null;
            pressDrag = null;
            Select(null);
            return;
        }
        var top = hitBuffer[0].Object;
        pressObject = top;
        pressClick = FindHandler<IPointerClickHandler>(top);
        pressDrag = FindHandler<IDragHandler>(top);
        var selectable = FindHandler<ISelectHandler>(top);
        Select(selectable);
        Send(FindHandler<IPointerDownHandler>(top), HandlerCall.Down, new PointerEvent(position, Vector2.Zero, position));
    }

    private void EndPress(Vector2 screen, Vector2 position, Vector2 delta)
    {
        if (pressObject is null)
            return;
        var e = new PointerEvent(position, delta, pressPosition);
        Send(FindHandler<IPointerUpHandler>(pressObject), HandlerCall.Up, e);
        if (dragging)
        {
            Send(pressDrag, HandlerCall.EndDrag, e);
        }
        else if (pressClick is not null)
        {
            ui.Raycast(screen, hitBuffer);
            if (hitBuffer.Count > 0 && ReferenceEquals(FindHandler<IPointerClickHandler>(hitBuffer[0].Object), pressClick))
                Send(pressClick, HandlerCall.Click, e);
        }
        pressObject = null;
        pressClick = null;
        pressDrag = null;
        dragging = false;
    }

    private enum HandlerCall
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
        Select,
        Deselect,
    }

    /// <summary>Calls a handler; a failure is reported like any component's and does not break the frame or the press.</summary>
    private void Send(object? handler, HandlerCall call, in PointerEvent e)
    {
        if (handler is null)
            return;
        try
        {
            switch (call)
            {
                case HandlerCall.Down:
                    ((IPointerDownHandler)handler).OnPointerDown(e);
                    break;
                case HandlerCall.Up:
                    ((IPointerUpHandler)handler).OnPointerUp(e);
                    break;
                case HandlerCall.Click:
                    ((IPointerClickHandler)handler).OnPointerClick(e);
                    break;
                case HandlerCall.BeginDrag:
                    ((IDragHandler)handler).OnBeginDrag(e);
                    break;
                case HandlerCall.Drag:
                    ((IDragHandler)handler).OnDrag(e);
                    break;
                case HandlerCall.EndDrag:
                    ((IDragHandler)handler).OnEndDrag(e);
                    break;
                case HandlerCall.Scroll:
                    ((IScrollHandler)handler).OnScroll(e);
                    break;
                case HandlerCall.Select:
                    ((ISelectHandler)handler).OnSelect();
                    break;
                case HandlerCall.Deselect:
                    ((ISelectHandler)handler).OnDeselect();
                    break;
            }
        }
        catch (Exception ex)
        {
            host.ReportException(ex, handler as Component, "UI handler");
        }
    }

    /// <summary>The nearest live component of type <typeparamref name="T"/> on the object or its ancestors.</summary>
    private static T? FindHandler<T>(SceneObject start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t && comps[i].IsActiveAndEnabled)
                    return t;
            }
        }
        return null;
    }
}
