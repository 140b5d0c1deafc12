/*
 * Checks how StandingsHold steadies the displayed race order. Steady is called with the current
 * order and a time in seconds that only moves forward, and returns the order to show. The object
 * remembers earlier calls, so each test makes a new one and starts it with a first call at time 0.
 */
using Korvane.Content.UI;

namespace Korvane.Content.Tests.UI;

public sealed class StandingsHoldTests
{
    static string[] Order(params string[] names) => names;

    [Fact]
    public void Two_cars_swapping_back_and_forth_do_not_flicker_the_display()
    {
        var hold = new StandingsHold();
        var ab = Order("A", "B");
        var ba = Order("B", "A");
        Assert.Equal(ab, hold.Steady(ab, 0f));
        // A swap every 0.2 s for a second: the display keeps its order.
        for (int i = 1; i <= 5; i++) Assert.Equal(ab, hold.Steady(i % 2 == 1 ? ba : ab, i * 0.2f));
    }

    [Fact]
    public void A_new_order_shows_once_it_has_held()
    {
        var hold = new StandingsHold { Hold = 0.6f };
        hold.Steady(Order("A", "B"), 0f);
        // The new order is first seen at 1 s. At 1.5 s it has held for 0.5 s, less than 0.6, so
        // the old one stays; at 1.61 s it has held for 0.61 s and is shown.
        Assert.Equal(Order("A", "B"), hold.Steady(Order("B", "A"), 1f));
        Assert.Equal(Order("A", "B"), hold.Steady(Order("B", "A"), 1.5f));
        Assert.Equal(Order("B", "A"), hold.Steady(Order("B", "A"), 1.61f));
    }

    [Fact]
    public void Steady_change_shows_at_the_latest_after_the_longest_lag()
    {
        var hold = new StandingsHold { Hold = 0.6f, MaxLag = 2f };
        hold.Steady(Order("A", "B", "C"), 0f);
        string[][] orders = { Order("B", "A", "C"), Order("B", "C", "A"), Order("C", "B", "A") };
        IReadOnlyList<string> shown = Order("A", "B", "C");
        // The order changes every 0.4 s, so none holds for 0.6 s and only MaxLag can bring a
        // change. The last call is at 3 s, two seconds after the first difference.
        for (int i = 0; i <= 5; i++) shown = hold.Steady(orders[i % 3], 1f + i * 0.4f);
        Assert.NotEqual(Order("A", "B", "C"), shown);
    }

    [Fact]
    public void A_different_number_of_lines_shows_at_once()
    {
        var hold = new StandingsHold();
        hold.Steady(Order("A", "B"), 0f);
        // Only 0.01 s has passed, far less than a hold: a changed line count skips the wait.
        Assert.Equal(Order("A", "B", "C"), hold.Steady(Order("A", "B", "C"), 0.01f));
    }
}
