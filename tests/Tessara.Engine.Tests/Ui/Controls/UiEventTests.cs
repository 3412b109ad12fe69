/*
 * Checks how an event treats its listeners when one throws, when the list changes during a call,
 * and when the same delegate is registered twice. Listeners leave their traces in a local list or
 * counter, which is compared after Invoke.
 */
using Tessara.Engine.Logging;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class UiEventTests
{
    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var log = MemoryLogSink.Attach();
        var calls = new List<string>();
        var e = new UiEvent<int>();
        e.AddListener(v => calls.Add($"a{v}"));
        // Sits between two recording listeners, so "c5" proves that the call went on past the
        // exception.
        e.AddListener(_ => throw new InvalidOperationException("listener-boom-7731"));
        e.AddListener(v => calls.Add($"c{v}"));

        e.Invoke(5);

        Assert.Equal(["a5", "c5"], calls);
        Assert.Contains(log.Lines, l => l.Contains("listener-boom-7731", StringComparison.Ordinal));
    }

    [Fact]
    public void Listeners_changed_during_an_invocation_take_effect_from_the_next_one()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        // Declared before it is assigned because the first listener captures the variable; it is
        // set by the time Invoke runs.
        Action? second = null;
        Action third = () => calls.Add("third");
        Action first = () =>
        {
            calls.Add("first");
            e.RemoveListener(second);
            e.AddListener(third);
        };
        second = () => calls.Add("second");
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke();
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        // Left in place, the first listener would run again and add the third once more.
        e.RemoveListener(first);
        e.Invoke();
        Assert.Equal(["third"], calls);
    }

    [Fact]
    public void Remove_takes_one_registration_and_remove_all_clears()
    {
        var count = 0;
        Action listener = () => count++;
        var e = new UiEvent();
        e.AddListener(listener);
        e.AddListener(listener);
        e.RemoveListener(listener);
        e.RemoveListener(() => count += 100); // never added: nothing happens
        e.Invoke();
        // Two registrations less one leave a single call.
        Assert.Equal(1, count);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(1, count);
        Assert.Equal(0, e.ListenerCount);
    }
}
