/*
 * Names the steps of a pointer's life, from press to drag.
 */
namespace Cellbreaker.Engine.UI;

internal enum PointerEventKind { Down, Up, Click, Enter, Exit, InitializePotentialDrag, BeginDrag, Drag, EndDrag }
