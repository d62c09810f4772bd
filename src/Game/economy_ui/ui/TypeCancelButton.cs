/*
 * Names two looks for a cancel button; Red is the zero value.
 */
using System.Numerics;
using Engine;
using Game;

namespace UserDialogMessage;

public enum TypeCancelButton { Red = 0, Default = 1 }
