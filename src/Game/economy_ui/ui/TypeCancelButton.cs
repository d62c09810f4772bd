using System.Numerics;
using Engine;

namespace Game.UserDialogMessage;

public enum TypeCancelButton { Red = 0, Default = 1 }
