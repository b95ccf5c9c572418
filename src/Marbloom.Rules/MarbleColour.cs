namespace Marbloom.Rules;

/// <summary>
/// One colour of marble: its letter in saved boards (upper case; a bloom of it is the lower-case letter), its name, and
/// the sprite the game draws it with. A marble names its colour by its place in <see cref="RoundRules.Colours"/>.
/// </summary>
public sealed record MarbleColour(char Letter, string Name, string Sprite);
