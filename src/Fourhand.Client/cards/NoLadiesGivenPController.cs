/*
 * SetData only throws NotImplementedException, so the caller gets no normal return from it.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class NoLadiesGivenPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("NoLadiesGivenPController");
}
