/*
 * Pairs a gift kind with its picture, which may be null; compared by value.
 */
using Engine;

namespace Game;

public record struct BonusImages(GiftType Type, Sprite? GiftSprite);
