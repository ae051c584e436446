using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>One row of the balancing tool: a unit type's figures as editable texts.</summary>
public sealed class FieldUnit : Behaviour
{
    public UiInputField? hpIF;
    public UiInputField? damageIF;
    public UiInputField? speedIF;
    public UiInputField? rechargeIF;
    public UiInputField? costIF;
    public UiInputField? cooldownIF;
    public UiInputField? rangeIF;
    public UiText? nameText;
}
