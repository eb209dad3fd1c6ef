/*
 * SetData throws NotImplementedException on each call, before it reads anything from data.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class CardGivenPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("CardGivenPController");
}
