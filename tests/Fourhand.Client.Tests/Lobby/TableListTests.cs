/*
 * Checks how the list of tables turns server events into ten cards spread over pages. Tables are
 * announced through Created or AddTables, the page buttons move through them, and the results are
 * read both from the cards, through Page, and from the list controller's own games and seats. The
 * two can differ on purpose: the model also covers tables on pages that are not painted. Tables
 * keep the order of their announcement, so a table's card follows from its index in the list and
 * the current page.
 */
using Fourhand.Client.Lobby;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Lobby.LobbyScene;

namespace Fourhand.Client.Tests.Lobby;

public class TableListTests
{
    // Cards 0..9 as table numbers (null = hidden). Tables are 101, 102, ... in the order announced.
    public static TheoryData<int, int[], string, bool, bool> Pages => new()
    {
        { 9, [0], "101 102 103 104 105 106 107 108 109 -", false, false },
        { 10, [0], "101 102 103 104 105 106 107 108 109 -", false, true },
        { 10, [1], "- 110 - - - - - - - -", true, false },
        { 18, [1], "- 110 111 112 113 114 115 116 117 -", true, true },
        { 18, [1, 1], "- 118 - - - - - - - -", true, false },
        { 18, [1, 1, -1], "- 110 111 112 113 114 115 116 117 -", true, true },
        { 18, [1, -1], "101 102 103 104 105 106 107 108 109 -", false, true },
        { 0, [0], "- - - - - - - - - -", false, false },
    };

    /// <summary>
    /// Page 0 fills cards 0 to 8, and a later page p fills cards 1 to 8 starting at index 9 + 8 *
    /// (p - 1). With 18 tables, page 1 shows 110 to 117 and page 2 starts at index 17, which is
    /// table 118 on card 1.
    /// </summary>
    [Theory, MemberData(nameof(Pages))]
    public void Page_zero_shows_nine_tables_and_every_later_page_eight(int tables, int[] steps, string cards, bool prev, bool next)
    {
        var s = InLobby();
        s.AddTables(tables);
        foreach (var step in steps)
        {
            // A step of 0 taps nothing, so the rows with [0] check the page as it stands after the
            // announcements.
            if (step > 0) s.Tap("selector/nextGameButton");
            else if (step < 0) s.Tap("selector/prevGameButton");
        }

        Assert.Equal(cards, string.Join(" ", s.Page().Select(g => g?.ToString() ?? "-")));
        Assert.Equal(prev, s.Shown("selector/prevGameButton"));
        Assert.Equal(next, s.Shown("selector/nextGameButton"));
        // Only a lobby with no table at all says how to start.
        Assert.Equal(tables == 0, s.Shown("selector/emptyHint"));
    }

    [Fact]
    public void A_card_shows_stake_variant_and_seats_of_its_table()
    {
        // The five tables take cards 0 to 4 in the order sent, so table 7 is on card 0 and table 8
        // on card 1.
        var s = InLobby();
        s.Send(Created(7, variant: 1, stake: 250, spots: "11,12,13,14"), Created(8, variant: 2, stake: 40),
            Created(9, variant: 0), Created(10, variant: 3), Created(11, variant: -1));

        Assert.Equal("250", s.Text(Card(0) + "/stakeText"));
        Assert.Same(LobbyPictures.EnterButton24, s.E(Card(0) + "/enterButton").Picture);
        // Only 1 is the 24-card table; any other number shows as the 32-card one.
        for (var k = 1; k <= 4; k++) Assert.Same(LobbyPictures.EnterButton32, s.E(Card(k) + "/enterButton").Picture);
        Assert.Equal(8, s.E(Card(1) + "/enterButton").Get<EnterGameAction>().gameId);
        // The element is named by the seat's position, while the action carries the server's seat
        // number: the third of 11, 12, 13, 14 is 13.
        var seat = s.E(Card(0) + "/spot3").Get<SeizeGameAction>();
        Assert.Equal((7, 13, false), (seat.gameId, seat.spotId, seat.seized));
        Assert.Same(LobbyPictures.NotSeizedButton, s.E(Card(0) + "/spot3").Picture);
    }

    [Fact]
    public void Seats_taken_and_freed_show_on_the_card_and_in_the_model()
    {
        var s = InLobby();
        s.Send(Created(7, spots: "11,12,13,14"));

        // Seat 12 is second in the announced list, hence spot2 on the card and index 1 in the
        // model.
        s.Send(Event("spotSeizedA", """{"game":7,"spot":12}"""));
        Assert.Same(LobbyPictures.SeizedButton, s.E(Card(0) + "/spot2").Picture);
        Assert.True(s.E(Card(0) + "/spot2").Get<SeizeGameAction>().seized);

        // A seat freed elsewhere stays taken in the list until the server says it is free again.
        s.Send(Event("spotReleasedA", """{"game":7,"spot":12}"""));
        Assert.Same(LobbyPictures.SeizedButton, s.E(Card(0) + "/spot2").Picture);

        s.Send(Event("seizeGameAbilityP", """{"game":7,"spot":12}"""));
        Assert.Same(LobbyPictures.NotSeizedButton, s.E(Card(0) + "/spot2").Picture);
        Assert.False(s.List().GetGameById(7)!.GetSpots()[1].GetSeized());
        // With no error reported, the picture left unchanged by spotReleasedA cannot be the result
        // of a failed answer.
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void A_seat_taken_on_another_page_shows_once_that_page_is_painted()
    {
        var s = InLobby();
        s.AddTables(10);
        // Table 110 has index 9, the first of page 1, so it has no card yet. The model must take
        // the change at once for the later painting to show it.
        s.Send(Event("spotSeizedA", """{"game":110,"spot":4}"""));
        Assert.True(s.List().GetGameById(110)!.GetSpots()[3].GetSeized());

        s.Tap("selector/nextGameButton");
        // Card 1 serves table 102 on page 0 and table 110 on page 1, so painting has to set the
        // seat pictures both ways, taken and free.
        Assert.Same(LobbyPictures.SeizedButton, s.E(Card(1) + "/spot4").Picture);
        Assert.Same(LobbyPictures.NotSeizedButton, s.E(Card(1) + "/spot1").Picture);

        // Back on page 0 card 1 shows table 102 again, all seats free.
        s.Tap("selector/prevGameButton");
        Assert.Same(LobbyPictures.NotSeizedButton, s.E(Card(1) + "/spot4").Picture);
    }

    [Fact]
    public void Removing_the_only_table_of_page_one_leaves_it_empty_with_the_previous_page_button()
    {
        var s = InLobby();
        s.AddTables(10);
        s.Tap("selector/nextGameButton");
        s.Send(Event("gameCompletedA", """{"game":110}"""));

        // The nine tables left would fit on page 0, but the list does not step back by itself; the
        // player returns with the previous button.
        Assert.All(s.Page(), Assert.Null);
        Assert.True(s.Shown("selector/prevGameButton"));
        Assert.False(s.Shown("selector/nextGameButton"));
        Assert.Equal(1, s.List().page);
    }

    [Fact]
    public void Removing_a_table_of_page_zero_moves_the_next_one_up()
    {
        var s = InLobby();
        s.AddTables(10);
        s.Send(Event("gameCompletedA", """{"game":103}"""));

        // Ten tables less one is nine, just what page 0 holds, so 110 moves up to card 8 and the
        // next button goes away.
        Assert.Equal([101, 102, 104, 105, 106, 107, 108, 109, 110, null], s.Page());
        Assert.False(s.Shown("selector/nextGameButton"));
    }

    [Fact]
    public void A_new_lobby_entry_empties_the_list_but_keeps_the_page()
    {
        var s = InLobby();
        s.AddTables(12);
        s.Tap("selector/nextGameButton");
        s.Send(Event("selectorEnteredP", """{"sessionId":"s2","playerId":"p1","gameId":""}"""));

        Assert.Empty(s.List().games);
        Assert.Equal(1, s.List().page);
        Assert.All(s.Page(), Assert.Null);
        Assert.True(s.Shown("selector/prevGameButton"));

        // The kept page is 1, so the new table at index 0 can be seen only after stepping back.
        s.AddTables(1);
        s.Tap("selector/prevGameButton");
        Assert.Equal(101, s.Page()[0]);
    }

    /// <summary>
    /// Pairs a bad event with a part of the message it must cause. The last row fails while its
    /// table is being created, so 120 must not turn up in the list either.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { Event("gameCompletedA", """{"game":55}"""), "no table 55" },
        { Event("spotSeizedA", """{"game":55,"spot":1}"""), "no table 55" },
        { Event("spotSeizedA", """{"game":101,"spot":9}"""), "table 101 has no seat 9" },
        { Event("seizeGameAbilityP", """{"game":55,"spot":1}"""), "no table 55" },
        { Created(120, spots: "1,2,3"), "table 120 came with 3 seats" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void An_event_for_a_table_or_seat_not_listed_fails_the_answer_and_keeps_what_came_before(string bad, string message)
    {
        var s = InLobby();
        s.AddTables(1);
        // All three events travel in one answer. Handling stops at the bad one: 102 before it
        // stays and 103 after it is never listed.
        s.Send(Created(102), bad, Created(103));

        Assert.Equal([101, 102], s.List().games.Select(g => g.GetId()));
        Assert.Equal([101, 102, null, null, null, null, null, null, null, null], s.Page());
        Assert.Contains(message, s.Text("alerts/errorDialog/panel/errorText"));
        Assert.Single(s.ErrorReports);

        // Polling goes on.
        s.Send(Created(104));
        // Tables 101 and 102 hold cards 0 and 1, so a table from the next answer lands on card 2.
        Assert.Equal(104, s.Page()[2]);
    }

    [Fact]
    public void Duplicate_table_numbers_are_both_listed_and_the_first_is_removed_first()
    {
        var s = InLobby();
        // Only the stake tells the two tables apart; once the first is removed, the stake of 20 is
        // what remains on card 0.
        s.Send(Created(5, stake: 10), Created(5, stake: 20));
        s.Send(Event("gameCompletedA", """{"game":5}"""));

        Assert.Equal("20", s.Text(Card(0) + "/stakeText"));
        Assert.Equal([5, null, null, null, null, null, null, null, null, null], s.Page());
    }
}
