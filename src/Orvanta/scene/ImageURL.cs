using Orvanta.Engine;

namespace Orvanta.Scene;

/// <summary>Where an image object's current picture was loaded from: a plain path, or a "file:///" address.</summary>
public sealed class ImageURL : Behaviour
{
    public string ImageLocation = "";
}
