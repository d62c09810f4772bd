/*
 * Holds the values UIUserDialogMessage.SetParameters copies to its widgets, where a null main
 * picture is hidden.
 */
using Engine;

namespace UserDialogMessage;

/// <summary>The look of one dialog.</summary>
public sealed class UserDialogMessageUIParams
{
    public string? main, cancel, accept;
    public Sprite? mainSprite, cancelSprite, acceptSprite;
    public bool isAccept;
    public TypeCancelButton TypeCancel;
}
