/*
 * Reshapes LoginThrottles and makes recording names unique per user instead of across the whole
 * table. Up empties LoginThrottles before changing its columns, and swaps two single-column
 * indexes on Recordings for one composite index. Down reverses the schema steps, but the deleted
 * throttle rows don't come back.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class ThrottlePerAddress : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The old rows counted failures under keys of another shape; they would only mislead the new columns.
            migrationBuilder.Sql("DELETE FROM \"LoginThrottles\";");

            // This index kept ObjectName unique over all users; left in place, it would still
            // reject a name that two users share.
            migrationBuilder.DropIndex(
                name: "IX_Recordings_ObjectName",
                table: "Recordings");

            // The composite index below starts with UserId, so it serves searches by user as well.
            migrationBuilder.DropIndex(
                name: "IX_Recordings_UserId",
                table: "Recordings");

            // A rename keeps the column's values, so the rows have to be deleted first: a failure
            // count of 3 would otherwise be read as a NextLockMs of 3.
            migrationBuilder.RenameColumn(
                name: "Failures",
                table: "LoginThrottles",
                newName: "NextLockMs");

            migrationBuilder.AddColumn<string>(
                name: "Account",
                table: "LoginThrottles",
                type: "TEXT",
                maxLength: 254,
                nullable: true);

            migrationBuilder.AddColumn<int>(
                name: "Attempts",
                table: "LoginThrottles",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            // Users 1 and 2 may now both have the same ObjectName, while one user storing it twice
            // fails.
            migrationBuilder.CreateIndex(
                name: "IX_Recordings_UserId_ObjectName",
                table: "Recordings",
                columns: new[] { "UserId", "ObjectName" },
                unique: true);

            // Not unique, so several throttle rows can share one account.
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

            // Has to go before the Account column it is built on.
            migrationBuilder.DropIndex(
                name: "IX_LoginThrottles_Account",
                table: "LoginThrottles");

            migrationBuilder.DropColumn(
                name: "Account",
                table: "LoginThrottles");

            migrationBuilder.DropColumn(
                name: "Attempts",
                table: "LoginThrottles");

            migrationBuilder.RenameColumn(
                name: "NextLockMs",
                table: "LoginThrottles",
                newName: "Failures");

            // Needs ObjectName to be unique across users again; creating the index fails if two
            // users hold the same name.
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
