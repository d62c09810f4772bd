namespace Game;

/// <summary>A dialogue's lines and its voice clips together.</summary>
[NotPlaced("the story plays its lines and clips through QuestMsgN; nothing gathers them into one record")]
public readonly struct DialogData(DialogViewer.RecordDialog[] text, RecordDialogAudio[] audio)
{
    public readonly DialogViewer.RecordDialog[] text = text ?? [];
    public readonly RecordDialogAudio[] audio = audio ?? [];
}
