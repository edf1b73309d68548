/*
 * Numbered 0 to 3, so BoldAndItalic equals Bold | Italic.
 */
namespace Zarvine.Platform;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
