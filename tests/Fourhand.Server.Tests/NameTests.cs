/*
 * Checks how names and chat text are cleaned and cut: directly through Strict, and once through a
 * real first request. The last test compares the name in the answer with the one the world has
 * stored, so both must be cut alike.
 */
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

public sealed class NameTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    [Theory]
    [InlineData("Оля", "Оля")]
    [InlineData("\u0001Оля\u0007 ", "Оля")]
    // An emoji (two UTF-16 units) that would end past the limit is left out whole.
    [InlineData("ааааааааааааааааааааааааааааааааааааааа😀", "ааааааааааааааааааааааааааааааааааааааа")]
    [InlineData("аааааааааааааааааааааааааааааааааааааа😀x", "аааааааааааааааааааааааааааааааааааааа😀")]
    // A letter and its combining accent stay together.
    [InlineData("ааааааааааааааааааааааааааааааааааааааае\u0301", "ааааааааааааааааааааааааааааааааааааааа")]
    public void Names_are_cut_between_text_elements(string given, string kept) => Assert.Equal(kept, Strict.CleanName(given, 40));

    [Fact]
    public void Half_a_surrogate_pair_goes_from_names_and_chat()
    {
        // Built at run time: an attribute cannot carry a lone surrogate.
        var given = "О" + '\ud83d' + "ля" + '\ude00';
        // The two halves would make one emoji side by side, but with "ля" between them neither has
        // its partner, so both are dropped.
        Assert.Equal("Оля", Strict.CleanName(given, 40));
        Assert.Equal("Оля", Strict.CleanText(given, 200));
    }

    [Fact]
    public async Task An_emoji_at_the_40th_character_is_left_out_whole_in_the_answer_and_the_database()
    {
        var c = _f.Client();
        // 39 letters and an emoji of two UTF-16 units make 41, one past the limit of 40.
        var name = new string('б', 39) + "😀";
        var lobby = (await c.First("dev-emoji", name)).Single(e => e.Name == "selectorEnteredP");
        var sent = lobby.Data.GetProperty("player").GetProperty("first_name").GetString();
        Assert.Equal(new string('б', 39), sent);
        // U+FFFD is what a lone surrogate turns into when encoded as UTF-8, so finding it would
        // mean the emoji had been split.
        Assert.DoesNotContain('\ufffd', sent!);
        var id = lobby.Data.GetProperty("player").GetProperty("id_data").GetInt32();
        lock (_f.Server.World().Gate) Assert.Equal(sent, _f.Server.World().StoredPlayer(id).FirstName);
    }
}
