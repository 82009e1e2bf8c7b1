/*
 * Selects the axis or sweep along which an image is filled.
 */
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }
