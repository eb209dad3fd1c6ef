using Fourhand.Desktop.Window;

namespace Fourhand.Desktop.Tests;

public sealed class X11ButtonsTests
{
    /// <summary>The raw events name the physical button, measured under Xvfb: the pointer map says which one is the left.</summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 }, 1, true)]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 }, 3, false)]
    [InlineData(new byte[] { 3, 2, 1, 4, 5 }, 3, true)]   // a left-handed map: the physical third presses the left
    [InlineData(new byte[] { 3, 2, 1, 4, 5 }, 1, false)]  // and the physical first is the right, no tap
    [InlineData(new byte[] { 1, 2, 3 }, 9, false)]
    [InlineData(new byte[0], 1, true)]                    // no map read: the physical first is taken as the left
    [InlineData(new byte[0], 3, false)]
    public void A_raw_press_counts_as_the_left_button_only_where_the_pointer_map_puts_it(byte[] map, int physical, bool left) =>
        Assert.Equal(left, X11Buttons.IsLeft(map, physical));
}
