/*
 * Tells apart the kinds of step that ScriptParser makes from script lines.
 */
namespace Zarvine.Platform;

public enum ScriptAction { Click, Hold, Key, Ad, Network, Drop, Type, Pad }
