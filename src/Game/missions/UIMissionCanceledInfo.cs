/*
 * Shows its panel as it is, with no data to fill in.
 */
namespace Game;

public sealed class UIMissionCanceledInfo : IPanelElementUI
{
    public void Set() => Active(true);
}
