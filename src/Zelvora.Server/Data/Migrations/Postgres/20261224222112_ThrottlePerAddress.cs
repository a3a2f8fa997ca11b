/*
 * Reshapes the throttle counters and the uniqueness of recordings in the PostgreSQL schema. Up
 * empties LoginThrottles, swaps the recording indexes, then renames, widens and adds throttle
 * columns before indexing them. Down reverses the schema changes, but the deleted counters do not
 * come back.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class ThrottlePerAddress : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The old rows counted failures under keys of another shape; they would only mislead the new columns.
            migrationBuilder.Sql("DELETE FROM \"LoginThrottles\";");

            // Uniqueness of the object name alone ends here; the composite index created below
            // takes over.
            migrationBuilder.DropIndex(
                name: "IX_Recordings_ObjectName",
                table: "Recordings");

            // The composite index below starts with UserId, so it also serves lookups by user and
            // the foreign key.
            migrationBuilder.DropIndex(
                name: "IX_Recordings_UserId",
                table: "Recordings");

            migrationBuilder.RenameColumn(
                name: "Failures",
                table: "LoginThrottles",
                newName: "Attempts");

            // 334 is FieldLimits.ThrottleKey: 254 for the email plus 80.
            migrationBuilder.AlterColumn<string>(
                name: "Key",
                table: "LoginThrottles",
                type: "character varying(334)",
                maxLength: 334,
                nullable: false,
                oldClrType: typeof(string),
                oldType: "character varying(270)",
                oldMaxLength: 270);

            // Null is allowed because a key may count an address alone, with no account behind it.
            migrationBuilder.AddColumn<string>(
                name: "Account",
                table: "LoginThrottles",
                type: "character varying(254)",
                maxLength: 254,
                nullable: true);

            // A required column needs a value for rows already present, hence the default of zero.
            migrationBuilder.AddColumn<long>(
                name: "NextLockMs",
                table: "LoginThrottles",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);

            // Two users may now hold the same object name, but one user cannot hold it twice.
            migrationBuilder.CreateIndex(
                name: "IX_Recordings_UserId_ObjectName",
                table: "Recordings",
                columns: new[] { "UserId", "ObjectName" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_LoginThrottles_Account",
                table: "LoginThrottles",
                column: "Account");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Recordings_UserId_ObjectName",
                table: "Recordings");

            // Removed before the Account column it covers.
            migrationBuilder.DropIndex(
                name: "IX_LoginThrottles_Account",
                table: "LoginThrottles");

            migrationBuilder.DropColumn(
                name: "Account",
                table: "LoginThrottles");

            migrationBuilder.DropColumn(
                name: "NextLockMs",
                table: "LoginThrottles");

            migrationBuilder.RenameColumn(
                name: "Attempts",
                table: "LoginThrottles",
                newName: "Failures");

            // Needs stored keys of at most 270 characters, as PostgreSQL rejects longer values
            // when narrowing.
            migrationBuilder.AlterColumn<string>(
                name: "Key",
                table: "LoginThrottles",
                type: "character varying(270)",
                maxLength: 270,
                nullable: false,
                oldClrType: typeof(string),
                oldType: "character varying(334)",
                oldMaxLength: 334);

            // Needs object names that are distinct across users, or the index cannot be built.
            migrationBuilder.CreateIndex(
                name: "IX_Recordings_ObjectName",
                table: "Recordings",
                column: "ObjectName",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Recordings_UserId",
                table: "Recordings",
                column: "UserId");
        }
    }
}
