using System.Collections;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// Downloads a player's picture and sets it on an element. Callers start it as a routine and
/// do not wait; when two loads target one element, the one that finishes last wins.
/// </summary>
public static class AvatarLoader
{
    public static IEnumerator ImageLoad(Engine.Scene scene, string url, Element image)
    {
        var request = scene.Ports.Images.Download(url);
        yield return request;
        if (request.Picture == null)
        {
            // A failed download leaves the element's picture as it was.
            scene.Log.Write("picture not loaded: " + url + ": " + request.Error);
            yield break;
        }
        image.Picture = request.Picture;
    }
}
