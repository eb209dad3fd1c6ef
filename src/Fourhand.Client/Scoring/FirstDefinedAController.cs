/*
 * Fills one row of the top players list per event. SetData picks the row's three elements by the
 * place in the payload, writes name and chips, shows the row and leaves the photo to a routine.
 * Places arrive independently, so a row keeps its content until its own place comes again.
 */
using System.Collections;
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class FirstDefinedA : EventTo<FirstDefinedAController>;

/// <summary>One place of the top players list: the server ranks, the client only fills the row.</summary>
public sealed class FirstDefinedAController : Component, IDataController
{
    public Element ratingName1 = null!;
    public Element ratingGlass1 = null!;
    public Element ratingPhoto1 = null!;
    public Element ratingName2 = null!;
    public Element ratingGlass2 = null!;
    public Element ratingPhoto2 = null!;
    public Element ratingName3 = null!;
    public Element ratingGlass3 = null!;
    public Element ratingPhoto3 = null!;
    public Element ratingName4 = null!;
    public Element ratingGlass4 = null!;
    public Element ratingPhoto4 = null!;
    public Element ratingName5 = null!;
    public Element ratingGlass5 = null!;
    public Element ratingPhoto5 = null!;
    public Element ratingName6 = null!;
    public Element ratingGlass6 = null!;
    public Element ratingPhoto6 = null!;

    public void SetData(DataObject data)
    {
        // The place comes with the event; one the list has no row for is not shown.
        if (Row(data.number) is not { } row) return;
        var (name, glass, photo) = row;
        name.Text = data.player.first_name + " " + data.player.last_name;
        glass.Text = data.glass.ToString(CultureInfo.InvariantCulture);
        // The name's parent stands for the whole row; it appears once the texts are set, without
        // waiting for the photo.
        name.Parent?.Show();
        StartRoutine(ImageLoad(data.player.photo_50, photo));
    }

    public IEnumerator ImageLoad(string url, Element image) => AvatarLoader.ImageLoad(Scene, url, image);

    /// <summary>
    /// Maps a place to its elements, counting from 1: place 2 gives ratingName2, ratingGlass2 and
    /// ratingPhoto2, while 0 or 7 gives null and SetData returns with nothing changed.
    /// </summary>
    private (Element name, Element glass, Element photo)? Row(int number) => number switch
    {
        1 => (ratingName1, ratingGlass1, ratingPhoto1),
        2 => (ratingName2, ratingGlass2, ratingPhoto2),
        3 => (ratingName3, ratingGlass3, ratingPhoto3),
        4 => (ratingName4, ratingGlass4, ratingPhoto4),
        5 => (ratingName5, ratingGlass5, ratingPhoto5),
        6 => (ratingName6, ratingGlass6, ratingPhoto6),
        _ => null,
    };
}
