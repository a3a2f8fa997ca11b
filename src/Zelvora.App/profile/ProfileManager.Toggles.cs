/*
 * Keeps the three "available for" toggles consistent and turns them into the AvailableFor code
 * that the save form sends. OpenEditProfile detaches the listeners, sets the toggles from the
 * profile and attaches them again 0.2 s later, so filling the editor does not set off the rule.
 */
using Zelvora.Engine.UI;

namespace Zelvora.App.Profile;

public sealed partial class ProfileManager
{
    /// <summary>
    /// Kept because detaching needs the delegate that was attached; null means nothing is attached.
    /// </summary>
    private Action<bool>? _internshipChanged, _employmentChanged, _freelancerChanged;

    /// <summary>
    /// The toggle rule. Switching the other two off runs it again for each of them inside this run; this run's lock
    /// comes after those, so an internship choice ends with the other two off and locked.
    /// </summary>
    public void On_Available_for_Changed(Toggle SelectedToggle)
    {
        if (SelectedToggle.Owner.Name == InternshipToggleName && SelectedToggle.IsOn)
        {
            EmploymentToggle.IsOn = false;
            FreelancerToggle.IsOn = false;
            EmploymentToggle.Interactable = false;
            FreelancerToggle.Interactable = false;
        }
        else
        {
            EmploymentToggle.Interactable = true;
            FreelancerToggle.Interactable = true;
        }
        // Internship is tested first and wins outright. Employment and freelancer together give
        // "2,3", in the order OpenEditProfile matches; no choice gives an empty code.
        AvailableFor = InternshipToggle.IsOn ? "1"
            : FreelancerToggle.IsOn && EmploymentToggle.IsOn ? "2,3"
            : FreelancerToggle.IsOn ? "3"
            : EmploymentToggle.IsOn ? "2"
            : "";
        Engine.Log.Info("#### Available_for : " + AvailableFor);
    }

    public void AddToggleListener()
    {
        // Detaching first keeps a repeated call from running the rule twice per change.
        RemoveToggleListener();
        _internshipChanged = _ => On_Available_for_Changed(InternshipToggle);
        _employmentChanged = _ => On_Available_for_Changed(EmploymentToggle);
        _freelancerChanged = _ => On_Available_for_Changed(FreelancerToggle);
        InternshipToggle.ValueChanged += _internshipChanged;
        EmploymentToggle.ValueChanged += _employmentChanged;
        FreelancerToggle.ValueChanged += _freelancerChanged;
    }

    public void RemoveToggleListener()
    {
        if (_internshipChanged != null) InternshipToggle.ValueChanged -= _internshipChanged;
        if (_employmentChanged != null) EmploymentToggle.ValueChanged -= _employmentChanged;
        if (_freelancerChanged != null) FreelancerToggle.ValueChanged -= _freelancerChanged;
        _internshipChanged = _employmentChanged = _freelancerChanged = null;
    }
}
