/*
 * Builds the first SQLite schema: the catalogue of categories, interviews, questions, companies
 * and jobs, and the accounts with the data that hangs on them. Up creates referenced tables before
 * the tables that point at them and adds the indexes last; Down drops them with the referencing
 * tables first. Deletes cascade along the foreign keys, so removing a category, company or user
 * also removes dependent rows. EF Core records an applied migration by its id, so editing this one
 * later does not change a database that has already run it.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The id has no autoincrement annotation, unlike Users.Id, so it is not drawn from
            // SQLite's AUTOINCREMENT sequence. SQLite does not enforce maxLength on a TEXT column
            // either; the limits in these tables hold only if values are checked before saving.
            migrationBuilder.CreateTable(
                name: "Categories",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Categories", x => x.Id);
                });

            // Jobs refer to this table, so it has to exist before them. Names are not unique here:
            // two companies may share one.
            migrationBuilder.CreateTable(
                name: "Companies",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    Colour = table.Column<string>(type: "TEXT", maxLength: 7, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Companies", x => x.Id);
                });

            // Stands alone, with no foreign key to Users, so attempts can be counted under a key
            // that belongs to no account.
            migrationBuilder.CreateTable(
                name: "LoginThrottles",
                columns: table => new
                {
                    Key = table.Column<string>(type: "TEXT", maxLength: 270, nullable: false),
                    Failures = table.Column<int>(type: "INTEGER", nullable: false),
                    WindowStartMs = table.Column<long>(type: "INTEGER", nullable: false),
                    LockedUntilMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The text key is itself the primary key, which gives one counter row per key.
                    // A second insert for the same key fails, so a repeated attempt has to update
                    // the existing row.
                    table.PrimaryKey("PK_LoginThrottles", x => x.Key);
                });

            // AUTOINCREMENT keeps SQLite from giving a deleted user's id to a new one. That
            // matters for columns such as Interviews.OwnerUserId, which hold a user id without a
            // foreign key and could otherwise point at the wrong person.
            migrationBuilder.CreateTable(
                name: "Users",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Email = table.Column<string>(type: "TEXT", maxLength: 254, nullable: false),
                    NormalizedEmail = table.Column<string>(type: "TEXT", maxLength: 254, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    PasswordHash = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Users", x => x.Id);
                });

            // OwnerUserId is null for a catalogue interview. It has no foreign key, so deleting a
            // user does not remove that user's own interviews. EnableRecording is a one-character
            // text rather than a boolean, so compare it with "1".
            migrationBuilder.CreateTable(
                name: "Interviews",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false),
                    CategoryId = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    EnableRecording = table.Column<string>(type: "TEXT", maxLength: 1, nullable: false),
                    OwnerUserId = table.Column<int>(type: "INTEGER", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Interviews", x => x.Id);
                    // Deleting a category deletes its interviews, and through
                    // FK_Questions_Interviews_InterviewId their questions as well. SQLite applies
                    // this only on connections where foreign key enforcement is on.
                    table.ForeignKey(
                        name: "FK_Interviews_Categories_CategoryId",
                        column: x => x.CategoryId,
                        principalTable: "Categories",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // CountryId is a bare number with no constraint, and no country table is created here,
            // so the database accepts any integer. JobType is likewise unchecked.
            migrationBuilder.CreateTable(
                name: "Jobs",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false),
                    CompanyId = table.Column<int>(type: "INTEGER", nullable: false),
                    Title = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CountryId = table.Column<int>(type: "INTEGER", nullable: false),
                    City = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    Description = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    Skills = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    JobType = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Jobs", x => x.Id);
                    // Deleting a company deletes its jobs, and each deleted job takes its
                    // applications along through FK_JobApplications_Jobs_JobId.
                    table.ForeignKey(
                        name: "FK_Jobs_Companies_CompanyId",
                        column: x => x.CompanyId,
                        principalTable: "Companies",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Most text columns are required, so a field the user left blank is stored as an empty
            // string, not null. Slug, CountryId, CategoryId and SubCategoryId may be null. Those
            // three ids have no foreign key, so removing a category leaves profiles that name it
            // unchanged. Latitude and Longitude are TEXT and compare as text: "10" sorts before
            // "9".
            migrationBuilder.CreateTable(
                name: "CvProfiles",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Email = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    PhoneNumber = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Linkedin = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Skype = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Whatsapp = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Education = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Experience = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    ExperienceDesc = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    Skills = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Address = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    City = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Zipcode = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Availibility = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    NoticePeriod = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Latitude = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Longitude = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    AvailableFor = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CountryId = table.Column<int>(type: "INTEGER", nullable: true),
                    CategoryId = table.Column<int>(type: "INTEGER", nullable: true),
                    SubCategoryId = table.Column<int>(type: "INTEGER", nullable: true),
                    ResumeFile = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    VideoObject = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CoverObject = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Slug = table.Column<string>(type: "TEXT", maxLength: 40, nullable: true),
                    YoutubeUrl = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    UpdatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_CvProfiles", x => x.Id);
                    // The profile row goes with its user. ResumeFile, VideoObject and CoverObject
                    // are only text here, so the cascade does not touch anything stored under
                    // those names.
                    table.ForeignKey(
                        name: "FK_CvProfiles_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // A user may have several installations, as the index on UserId is not unique, while
            // the index on DeviceToken allows each token one row only.
            migrationBuilder.CreateTable(
                name: "DeviceInstallations",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    DeviceToken = table.Column<string>(type: "TEXT", maxLength: 4096, nullable: false),
                    DeviceType = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    AppVersion = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    InstallationId = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Timezone = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    UpdatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DeviceInstallations", x => x.Id);
                    // Deleting the user removes the device tokens too, so none is left behind
                    // under an account that no longer exists.
                    table.ForeignKey(
                        name: "FK_DeviceInstallations_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Name and Email are stored with the message rather than read from Users, so later
            // changes to the account do not alter feedback already given.
            migrationBuilder.CreateTable(
                name: "Feedback",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    Email = table.Column<string>(type: "TEXT", maxLength: 254, nullable: false),
                    Comments = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Feedback", x => x.Id);
                    // Feedback does not outlive its author: the rows are deleted with the user.
                    table.ForeignKey(
                        name: "FK_Feedback_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // UsedAtMs is the one nullable time: null means the token has not been used. Nothing
            // in the table enforces expiry or single use, so the code that redeems a token must
            // check both ExpiresAtMs and UsedAtMs.
            migrationBuilder.CreateTable(
                name: "PasswordResetTokens",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    TokenHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    ExpiresAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    UsedAtMs = table.Column<long>(type: "INTEGER", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PasswordResetTokens", x => x.Id);
                    // Deleting the user removes outstanding reset tokens, so none can refer to a
                    // missing account.
                    table.ForeignKey(
                        name: "FK_PasswordResetTokens_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // InterviewId and QuestionId are stored without foreign keys, so a recording row
            // remains when its interview or question is deleted. A reader has to expect ids that
            // no longer match.
            migrationBuilder.CreateTable(
                name: "Recordings",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    InterviewId = table.Column<int>(type: "INTEGER", nullable: false),
                    QuestionId = table.Column<int>(type: "INTEGER", nullable: false),
                    ObjectName = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Recordings", x => x.Id);
                    // UserId is the only reference that cascades here. It removes the rows, not
                    // the objects that ObjectName points to.
                    table.ForeignKey(
                        name: "FK_Recordings_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // A session past ExpiresAtMs stays in the table until something deletes it, so a
            // lookup by TokenHash has to compare the expiry as well.
            migrationBuilder.CreateTable(
                name: "Sessions",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    TokenHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    ExpiresAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Sessions", x => x.Id);
                    // Deleting the user ends all of that user's sessions, because a token's hash
                    // then finds no row.
                    table.ForeignKey(
                        name: "FK_Sessions_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Created after Interviews, which it references. Like the other catalogue tables, its
            // id has no autoincrement annotation.
            migrationBuilder.CreateTable(
                name: "Questions",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false),
                    InterviewId = table.Column<int>(type: "INTEGER", nullable: false),
                    Position = table.Column<int>(type: "INTEGER", nullable: false),
                    Text = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    QuestionLength = table.Column<int>(type: "INTEGER", nullable: false),
                    AnswerLength = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Questions", x => x.Id);
                    // The second step of the cascade from Categories: a question cannot remain
                    // without its interview.
                    table.ForeignKey(
                        name: "FK_Questions_Interviews_InterviewId",
                        column: x => x.InterviewId,
                        principalTable: "Interviews",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Links users to jobs and has two parents, so both Users and Jobs must come before it.
            migrationBuilder.CreateTable(
                name: "JobApplications",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    JobId = table.Column<int>(type: "INTEGER", nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_JobApplications", x => x.Id);
                    // Removing a job, directly or through its company, removes the applications
                    // made for it.
                    table.ForeignKey(
                        name: "FK_JobApplications_Jobs_JobId",
                        column: x => x.JobId,
                        principalTable: "Jobs",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Removing a user removes the applications too; the jobs themselves stay.
                    table.ForeignKey(
                        name: "FK_JobApplications_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Slug may be null, and SQLite treats nulls in a unique index as distinct. Many
            // profiles can therefore have no slug, while two with the same slug are refused.
            migrationBuilder.CreateIndex(
                name: "IX_CvProfiles_Slug",
                table: "CvProfiles",
                column: "Slug",
                unique: true);

            // Unique, so a user has at most one profile; saving again must update the row instead
            // of inserting another.
            migrationBuilder.CreateIndex(
                name: "IX_CvProfiles_UserId",
                table: "CvProfiles",
                column: "UserId",
                unique: true);

            // One row per token over all users. When a device changes hands, its row must be moved
            // to the new user or deleted first, since a second insert with the same token fails.
            migrationBuilder.CreateIndex(
                name: "IX_DeviceInstallations_DeviceToken",
                table: "DeviceInstallations",
                column: "DeviceToken",
                unique: true);

            // Not unique, since one user may have several devices. It also lets the cascade from
            // Users find the rows without scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_DeviceInstallations_UserId",
                table: "DeviceInstallations",
                column: "UserId");

            migrationBuilder.CreateIndex(
                name: "IX_Feedback_UserId",
                table: "Feedback",
                column: "UserId");

            // CategoryId comes first, so this index also serves the foreign key to Categories.
            // With OwnerUserId second, catalogue rows (null) and one user's own rows can be picked
            // out within a category.
            migrationBuilder.CreateIndex(
                name: "IX_Interviews_CategoryId_OwnerUserId",
                table: "Interviews",
                columns: new[] { "CategoryId", "OwnerUserId" });

            // Needed beside the composite index below, which starts with UserId and so does not
            // help a search by job alone.
            migrationBuilder.CreateIndex(
                name: "IX_JobApplications_JobId",
                table: "JobApplications",
                column: "JobId");

            // A user can apply to a job once. With a row for user 7 and job 3, another insert of
            // (7, 3) fails, while (7, 4) and (8, 3) are accepted.
            migrationBuilder.CreateIndex(
                name: "IX_JobApplications_UserId_JobId",
                table: "JobApplications",
                columns: new[] { "UserId", "JobId" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Jobs_CompanyId",
                table: "Jobs",
                column: "CompanyId");

            // A token arriving from a link is hashed and looked up here; uniqueness means that a
            // hash leads to one row at most.
            migrationBuilder.CreateIndex(
                name: "IX_PasswordResetTokens_TokenHash",
                table: "PasswordResetTokens",
                column: "TokenHash",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_PasswordResetTokens_UserId",
                table: "PasswordResetTokens",
                column: "UserId");

            // Returns an interview's questions already in order of Position. It is not unique, so
            // two questions may share a position, and their relative order is then undefined
            // unless the query adds another sort key.
            migrationBuilder.CreateIndex(
                name: "IX_Questions_InterviewId_Position",
                table: "Questions",
                columns: new[] { "InterviewId", "Position" });

            // An object name can belong to one recording only, whichever user uploaded it.
            migrationBuilder.CreateIndex(
                name: "IX_Recordings_ObjectName",
                table: "Recordings",
                column: "ObjectName",
                unique: true);

            // Supports listing a user's recordings and the cascade when the user is deleted.
            migrationBuilder.CreateIndex(
                name: "IX_Recordings_UserId",
                table: "Recordings",
                column: "UserId");

            // Lets a bearer token's session be found by hash without a scan, and refuses a second
            // session with the same hash.
            migrationBuilder.CreateIndex(
                name: "IX_Sessions_TokenHash",
                table: "Sessions",
                column: "TokenHash",
                unique: true);

            // Not unique: a user may be signed in several times at once.
            migrationBuilder.CreateIndex(
                name: "IX_Sessions_UserId",
                table: "Sessions",
                column: "UserId");

            migrationBuilder.CreateIndex(
                name: "IX_Users_NormalizedEmail",
                table: "Users",
                column: "NormalizedEmail",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The tables dropped from here to Sessions are referenced by no other table, so their
            // order among themselves does not matter. They must all go before the parents that
            // follow.
            migrationBuilder.DropTable(
                name: "CvProfiles");

            migrationBuilder.DropTable(
                name: "DeviceInstallations");

            migrationBuilder.DropTable(
                name: "Feedback");

            migrationBuilder.DropTable(
                name: "JobApplications");

            migrationBuilder.DropTable(
                name: "LoginThrottles");

            migrationBuilder.DropTable(
                name: "PasswordResetTokens");

            migrationBuilder.DropTable(
                name: "Questions");

            migrationBuilder.DropTable(
                name: "Recordings");

            migrationBuilder.DropTable(
                name: "Sessions");

            // Possible now that JobApplications, which refers to it, is gone; it must still
            // precede Companies.
            migrationBuilder.DropTable(
                name: "Jobs");

            // Follows Questions and precedes Categories, undoing that chain from its lowest table
            // upward.
            migrationBuilder.DropTable(
                name: "Interviews");

            // Comes after all the tables with a foreign key to it, from CvProfiles to Sessions.
            migrationBuilder.DropTable(
                name: "Users");

            // Jobs was its only dependent table and has already been dropped.
            migrationBuilder.DropTable(
                name: "Companies");

            // Last, as Interviews no longer refers to it. After this, nothing that Up created
            // remains.
            migrationBuilder.DropTable(
                name: "Categories");
        }
    }
}
