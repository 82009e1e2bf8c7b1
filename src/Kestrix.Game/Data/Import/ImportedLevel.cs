namespace Kestrix.Game.Data.Import;

/// <summary>A level made from a picture: the drawn file as it is saved, and the template it plays as.</summary>
public sealed record ImportedLevel(LevelFile File, LevelTemplate Template, DecodedPicture Picture, int Size);
