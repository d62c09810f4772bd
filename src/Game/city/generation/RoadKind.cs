/*
 * Separates one-way road lines from those with traffic both ways.
 */
namespace Game;

public enum RoadKind { TwoWay, OneWay }
