/*
 * A call to SetData ends in NotImplementedException, whatever data holds, null included.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class NoLadiesGController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("NoLadiesGController");
}
