/*
 * Distinguishes two cancel button kinds; an unset value means Red, not Default.
 */
namespace UserDialogMessage;

public enum TypeCancelButton { Red = 0, Default = 1 }
