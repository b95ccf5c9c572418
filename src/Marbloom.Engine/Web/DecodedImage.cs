namespace Marbloom.Engine.Web;

/// <summary>A decoded image: straight-alpha RGBA pixels, 8 bits each, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels);
