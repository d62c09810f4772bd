namespace UserDialogMessage;

/// <summary>One request: its look and its two answers.</summary>
public sealed class UserDialogMessageControllerParams
{
    public UserDialogMessageUIParams UIParams = new();
    public Action? OnAccept, OnCancel;
}
