using PivraLua;

namespace Pivra.EndToEnd.Tests;

/// <summary>
/// The table script's geometry (content/modules/fish/fish_lua/fish/Field.lua) in the real LuaJIT: it
/// must put fish and bullets where the server puts them at a table time, or the nets and catches the
/// server announces open away from what the player sees; and its bet levels (used when a server sends
/// none of its own) must stay within the game's range.
/// </summary>
public sealed class FishFieldTests : IDisposable
{
    private readonly LuaState _lua = new();

    public FishFieldTests()
    {
        var source = File.ReadAllText(Path.Combine(TestFolders.Repository(), "content", "modules", "fish", "fish_lua", "fish", "Field.lua"));
        _lua.DoString("Field = (function()\n" + source + "\nend)()", "Field.lua");
    }

    private double[] Numbers(string chunk) => _lua.DoString(chunk).Select(Convert.ToDouble).ToArray();

    [Theory]
    [InlineData(1, 100, "1,2,5,10,20,50,100")]
    [InlineData(10, 1000, "10,20,50,100,200,500,1000")]
    [InlineData(3, 70, "3,5,10,20,50,70")]
    [InlineData(5, 5, "5")]
    public void Bet_levels_are_one_two_five_steps_within_the_range_with_both_ends(int min, int max, string levels) =>
        Assert.Equal(levels, _lua.DoString($"return table.concat(Field.BetLevels({min}, {max}), ',')")[0]);

    [Theory]
    // from, angle, ms since fired -> where (straight flight folded back at the 1280 x 720 field's edges)
    [InlineData(100, 50, 0, 2000, 1060, 50)]
    [InlineData(1200, 700, 45, 1000, 865.0253, 245.0253)]
    [InlineData(640, 10, -90, 500, 640, 340)]
    [InlineData(640, 360, 180, 3000, 1100, 360)]
    public void A_bullet_flies_at_the_table_speed_and_bounces_off_the_edges(double fx, double fy, double angle, double ms, double x, double y)
    {
        var at = Numbers($"local b = Field.NewBullet({{ id = 1, seat = 0, angle = {angle}, cost = 1, from = {{ x = {fx}, y = {fy} }}, fired_at = 1000 }}) "
            + $"return Field.BulletAt(b, {1000 + ms}, 700)");
        Assert.Equal(x, at[0], 3);
        Assert.Equal(y, at[1], 3);
    }

    [Fact]
    public void A_fish_swims_its_cubic_curve_by_the_table_clock_heading_along_it()
    {
        const string fish = "local f = Field.NewFish({ id = 7, kind = 2, radius = 26, spawned_at = 5000, duration = 10000, "
            + "path = { { x = -100, y = 100 }, { x = 300, y = 500 }, { x = 900, y = 500 }, { x = 1380, y = 100 } } }) ";
        var start = Numbers(fish + "return Field.FishAt(f, 5000)");
        Assert.Equal([-100, 100, 45, 0], start.Select(v => Math.Round(v, 3)));
        // halfway in time is the curve's middle: (p0 + 3 p1 + 3 p2 + p3) / 8, swimming level there
        var middle = Numbers(fish + "return Field.FishAt(f, 10000)");
        Assert.Equal([(-100 + 900 + 2700 + 1380) / 8.0, (100 + 1500 + 1500 + 100) / 8.0, 0, 0.5], middle.Select(v => Math.Round(v, 3)));
        // before it comes in and after it left it waits at the ends, and says how far off it is
        var before = Numbers(fish + "return Field.FishAt(f, 4000)");
        Assert.Equal([-100, 100, -0.1], new[] { before[0], before[1], before[3] }.Select(v => Math.Round(v, 3)));
        var after = Numbers(fish + "return Field.FishAt(f, 16000)");
        Assert.Equal([1380, 100, 1.1], new[] { after[0], after[1], after[3] }.Select(v => Math.Round(v, 3)));
    }

    public void Dispose() => _lua.Dispose();
}
