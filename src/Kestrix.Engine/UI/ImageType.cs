/*
 * Selects whether an image is plain, partly filled or border-preserving sliced.
 */
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

public enum ImageType { Simple, Filled, Sliced }
