/*
 * Distinguishes messages without and with an icon; unset means Message.
 */
namespace Game;
public enum TypeMessageForUser { Message = 0, MessageWithIcon = 1 }
