using Tessara.Engine.Core;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// A list of listeners that a control calls when something happens (a click, say). A listener that throws is
/// logged and the others still run. Listeners may be added or removed while the event runs; the change applies
/// from the next invocation. A copy of a template gets its own list, holding the template's listeners.
/// </summary>
public sealed class UiEvent : ITemplateCopyable
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = ListenerArray.Add(listeners, listener);

    public void RemoveListener(Action? listener) => listeners = ListenerArray.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "<color=red>A UI event listener failed</color>");
            }
        }
    }

    object ITemplateCopyable.CopyForTemplate(TemplateCopyMap map) =>
        new UiEvent { listeners = ListenerArray.CopyForTemplate(listeners, map) };
}

/// <summary>A <see cref="UiEvent"/> that passes a value (the new state of a toggle, say) to its listeners.</summary>
public sealed class UiEvent<T> : ITemplateCopyable
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = ListenerArray.Add(listeners, listener);

    public void RemoveListener(Action<T>? listener) => listeners = ListenerArray.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "<color=red>A UI event listener failed</color>");
            }
        }
    }

    object ITemplateCopyable.CopyForTemplate(TemplateCopyMap map) =>
        new UiEvent<T> { listeners = ListenerArray.CopyForTemplate(listeners, map) };
}
