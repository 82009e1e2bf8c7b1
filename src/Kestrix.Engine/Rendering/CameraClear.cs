/*
 * Selects a camera's clear mode through Camera.ClearFlags; SolidColor is both its initial setting
 * and the enum's zero value.
 */
namespace Kestrix.Engine.Rendering;

public enum CameraClear { SolidColor, DepthOnly, Nothing }
