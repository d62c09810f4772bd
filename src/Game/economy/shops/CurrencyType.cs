/*
 * Names the two currencies, money and gems, with fixed numbers.
 */
namespace Game;

public enum CurrencyType { MONEY = 0, GEMS = 1 }
