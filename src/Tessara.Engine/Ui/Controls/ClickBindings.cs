namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// Buttons wired to their handlers, kept as pairs so that exactly those listeners come off again: a component binds
/// when it wakes and unbinds when it is destroyed. A button the scene does not have (null) is skipped.
/// </summary>
public sealed class ClickBindings
{
    private readonly List<(Button Button, Action Handler)> bound = [];

    public int Count => bound.Count;

    public ClickBindings Bind(Button? button, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (button is null)
            return this;
        button.OnClick.AddListener(handler);
        bound.Add((button, handler));
        return this;
    }

    public void UnbindAll()
    {
        foreach (var (button, handler) in bound)
            button.OnClick.RemoveListener(handler);
        bound.Clear();
    }
}
