using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The stage-start dialog's booster help: each booster's name and what it does, read from the design data and
/// the texts each time the page opens (the dialog is built before the design data is read, and the language can change).
/// </summary>
public sealed class BoosterHelpPage : Component
{
    public InGameItemType[] Items = Array.Empty<InGameItemType>();
    public Text[] Names = Array.Empty<Text>();
    public Text[] Descriptions = Array.Empty<Text>();

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        for (int i = 0; i < Items.Length && i < Names.Length; i++)
        {
            var data = DataManager.InstanceOrNull?.GetInGameItemData(Items[i]);
            string name = data?.name ?? "", description = data?.description ?? "";
            Names[i].Set(name.Length > 0 ? Texts.Term(name, Items[i].ToString()) : Items[i].ToString());
            if (i < Descriptions.Length) Descriptions[i].Set(description.Length > 0 ? Texts.Term(description, "") : "");
        }
    }
}
