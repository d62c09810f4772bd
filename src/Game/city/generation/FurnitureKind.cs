/*
 * Selects the parts and collider built for a street piece.
 */
namespace Game;

public enum FurnitureKind { StreetLamp, Tree, Bench, Bin, Hydrant, TrafficLightPole, BusStop, Fountain }
