/*
 * Selects the hook ContactDispatch calls; the names also appear in logs.
 */
namespace Cellbreaker.Engine.Core;

public enum ContactPhase { Enter, Stay, Exit }
