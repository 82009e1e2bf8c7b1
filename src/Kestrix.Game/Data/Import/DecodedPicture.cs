namespace Kestrix.Game.Data.Import;

/// <summary>A decoded picture: RGBA, 8 bits a channel, not premultiplied, rows from the top, turned upright.</summary>
/// <param name="Source">The file it came from, as named in messages.</param>
/// <param name="SourceWidth">Width the file's header gives (the decode may be smaller).</param>
public sealed record DecodedPicture(string Source, int Width, int Height, byte[] Rgba, string Format, int SourceWidth, int SourceHeight);
