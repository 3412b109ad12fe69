/*
 * Checks that ClickBindings removes the handlers it added, leaves other listeners alone and
 * accepts a null button.
 */
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class ClickBindingsTests
{
    [Fact]
    public void Unbinding_takes_off_exactly_the_bound_handlers_and_skips_missing_buttons()
    {
        var calls = new List<string>();
        Button? ok = null, missing = null;
        UiScene.Build(canvas => ok = UiFactory.Button(canvas, "Ok"));
        void OnOk() => calls.Add("bound");
        ok!.OnClick.AddListener(() => calls.Add("other"));
        var bindings = new ClickBindings().Bind(ok, OnOk).Bind(missing, OnOk);

        ok.OnClick.Invoke();
        bindings.UnbindAll();
        ok.OnClick.Invoke();

        // The first Invoke runs both listeners in the order they were added; after unbinding only
        // the direct one remains.
        Assert.Equal(["other", "bound", "other"], calls);
        Assert.Equal(0, bindings.Count);
    }
}
