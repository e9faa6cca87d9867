using Duskride.ContentGen.Models;

namespace Duskride.ContentGen.Tests;

public sealed class MaterialTableTests
{
    // This order froze Raylib's LoadModel for good when the taxi was first written; ten plain
    // names m0..m9 loaded. The model mirrors the loader, so it must agree with both.
    private static readonly string[] TaxiOrder = ["paint", "window", "trim", "light_head", "light_tail", "plate", "tyre", "hub", "light_sign", "chequer"];

    [Fact]
    public void The_table_model_reproduces_the_hang_seen_in_raylib_and_the_names_that_loaded()
    {
        Assert.False(MaterialTable.Loads(TaxiOrder, 64));
        Assert.True(MaterialTable.Loads(TaxiOrder[..9], 64));
        Assert.True(MaterialTable.Loads(Enumerable.Range(0, 16).Select(i => $"m{i}").ToList(), 64));
    }

    [Fact]
    public void A_safe_order_keeps_every_name_and_loads_with_both_hash_widths()
    {
        var order = MaterialTable.SafeOrder(TaxiOrder);

        Assert.Equal(TaxiOrder.Order(), order.Order());
        Assert.True(MaterialTable.Loads(order, 64));
        Assert.True(MaterialTable.Loads(order, 32));
    }

    [Fact]
    public void An_order_that_already_loads_is_kept_as_it_is()
    {
        string[] names = ["paint", "window", "tyre"];

        Assert.Equal(names, MaterialTable.SafeOrder(names));
    }
}
