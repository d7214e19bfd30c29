/*
 * Tells three shape kinds apart; an unset value is zero, hence Box.
 */
namespace Engine.Navigation;

public enum NavShapeKind { Box, Circle, Polygon }
