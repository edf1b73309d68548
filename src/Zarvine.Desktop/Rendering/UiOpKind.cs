/*
 * Names the kinds of drawing call a recorded UI operation holds.
 */
namespace Zarvine.Desktop.Rendering;

public enum UiOpKind { Clip, EndClip, Shadow, Icon, Panel, Sector, Glyphs }
